using System.Numerics;

namespace Knotless.Platform;

/// <summary>Plays one clip at a time through the audio device, with a volume and a loop flag.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;

    /// <summary>Starts the clip before the object's first frame; the managers' players switch this off.</summary>
    public bool playOnCreate = true;

    public float volume = 1f;

    private IAudioVoice? voice;
    private IAudioDevice? voiceDevice;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            voice?.SetVolume(volume);
        }
    }

    /// <summary>Whether the clip loops; takes effect on the next <see cref="Play"/>, as on every audio device.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool IsPlaying => voice is not null && ReferenceEquals(voiceDevice, AudioOutput.Device) && voice.IsPlaying;

    /// <summary>Plays <see cref="clip"/> from its start; without a live clip the source falls silent.</summary>
    public void Play()
    {
        if (!clip.IsAlive() || IsDestroyed)
        {
            Stop();
            return;
        }

        EnsureVoice().Play(clip, loop, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop() => voice?.Stop();

    /// <summary>
    /// Plays <paramref name="audioClip"/> once at <paramref name="position"/> on a temporary object that removes
    /// itself when the clip has ended.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip audioClip, Vector3 position, float volume = 1f)
    {
        if (!audioClip.IsAlive())
        {
            return;
        }

        var emitter = new SceneObject(OneShotEmitter.ObjectName);
        emitter.Node.Position = position;
        var source = emitter.AddComponent<AudioSource>();
        source.playOnCreate = false;
        source.clip = audioClip;
        source.volume = Math.Clamp(volume, 0f, 1f);
        source.Play();
        emitter.AddComponent<OneShotEmitter>();
    }

    protected override void BeforeFirstFrame()
    {
        if (playOnCreate && clip.IsAlive())
        {
            Play();
        }
    }

    protected override void WhenDisabled() => Stop();

    protected override void WhenDestroyed()
    {
        voice?.Dispose();
        voice = null;
    }

    private IAudioVoice EnsureVoice()
    {
        var device = AudioOutput.Device;
        if (voice is null || !ReferenceEquals(voiceDevice, device))
        {
            voice?.Dispose();
            voice = device.CreateVoice();
            voiceDevice = device;
        }

        return voice;
    }
}
