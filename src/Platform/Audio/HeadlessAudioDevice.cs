/*
 * Simulates playback by comparing clock readings instead of producing sound. CreateVoice hands out
 * voices and keeps weak references to them; Play stamps a voice with the current time, and
 * IsPlaying works out from that stamp whether the clip has ended. Update therefore has nothing to
 * advance, and Report asks each live voice at the moment it is called.
 */
namespace Knotless.Platform;

/// <summary>
/// Sound without a sound card: a voice "plays" for its clip's length of game time (for ever when looping),
/// so pools of players behave as they do in the window.
/// </summary>
public sealed class HeadlessAudioDevice(string name = "headless") : IAudioDevice
{
    /// <summary>
    /// Weak, so the device does not keep a dropped voice alive. Lock the list itself for every
    /// access.
    /// </summary>
    private readonly List<WeakReference<Voice>> voices = [];
    private int playsStarted;

    public string Name { get; } = name;

    public bool IsAudible => false;

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        lock (voices)
        {
            // Pruning happens here, so collected or disposed voices stay listed until the next
            // voice is created.
            voices.RemoveAll(w => !w.TryGetTarget(out var x) || x.Disposed);
            voices.Add(new WeakReference<Voice>(v));
        }

        return v;
    }

    public void Update()
    {
    }

    public void Forget(AudioClip clip)
    {
    }

    public AudioReport Report()
    {
        var playing = new List<AudioReport.Voice>();
        lock (voices)
        {
            foreach (var w in voices)
            {
                if (w.TryGetTarget(out var v) && !v.Disposed && v.IsPlaying)
                {
                    playing.Add(new AudioReport.Voice(v.Clip!.Name, v.Loop, v.Volume));
                }
            }
        }

        return new AudioReport(Name, false, playing, Volatile.Read(ref playsStarted));
    }

    public void Dispose()
    {
    }

    private sealed class Voice(HeadlessAudioDevice device) : IAudioVoice
    {
        private double startedAt;

        public AudioClip? Clip { get; private set; }

        public bool Loop { get; private set; }

        public float Volume { get; private set; } = 1f;

        public bool Disposed { get; private set; }

        /// <summary>
        /// A one-shot clip of 2 s started at 10 s plays until just under 12 s; the epsilon absorbs
        /// rounding in the clock. Clip stays set after that end, until Stop or Dispose clears it.
        /// </summary>
        public bool IsPlaying =>
            Clip is not null && !Clip.IsDestroyed && !Disposed &&
            (Loop ? Clip.Length > 0 : Time.SinceStartPrecise < startedAt + Clip.Length - World.TimeEpsilon);

        public void Play(AudioClip clip, bool loop, float volume)
        {
            Clip = clip;
            Loop = loop;
            Volume = volume;
            startedAt = Time.SinceStartPrecise;
            Interlocked.Increment(ref device.playsStarted);
        }

        public void Stop() => Clip = null;

        public void SetVolume(float volume) => Volume = volume;

        public void Dispose()
        {
            Disposed = true;
            Clip = null;
        }
    }
}
