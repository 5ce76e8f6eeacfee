using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Plays through the sound card. A clip that plays once is a Raylib sound, with one alias per voice so
/// several voices can play it at once; a looping clip is a music stream, which loops without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Keyed weakly: a clip nothing else holds can be freed, and its sound goes with it.
    private readonly ClipSoundTable<Sound> sounds = new(Raylib.UnloadSound);
    private readonly List<Voice> voices = [];
    private int playsStarted;

    public string Name => "sound card";

    public bool IsAudible => true;

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice(this);
        voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        sounds.ReleaseCollected();
        foreach (var v in voices)
        {
            v.Update();
        }
    }

    public void Forget(AudioClip clip)
    {
        foreach (var v in voices)
        {
            if (ReferenceEquals(v.Clip, clip))
            {
                v.Stop();
            }
        }

        sounds.Remove(clip);
    }

    public AudioReport Report() =>
        new(Name, true, voices.Where(v => v.IsPlaying).Select(v => new AudioReport.Voice(v.Clip!.Name, v.Loop, v.Volume)).ToArray(), playsStarted);

    public void Dispose()
    {
        foreach (var v in voices.ToArray())
        {
            v.Dispose();
        }

        sounds.Clear();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (!sounds.TryGet(clip, out var sound))
        {
            fixed (short* samples = clip.Samples)
            {
                // Raylib copies the samples, so the pin may end here.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleFrames,
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }

            sounds.Add(clip, sound);
        }

        return sound;
    }

    private sealed class Voice(RaylibAudioDevice device) : IAudioVoice
    {
        private static readonly byte[] WavType = ".wav\0"u8.ToArray();

        private Sound alias;
        private bool hasAlias;
        private Music music;
        private IntPtr musicBytes;
        private bool hasMusic;

        public AudioClip? Clip { get; private set; }

        public bool Loop { get; private set; }

        public float Volume { get; private set; } = 1f;

        public bool IsPlaying =>
            Clip is not null && (hasMusic ? (bool)Raylib.IsMusicStreamPlaying(music) : hasAlias && Raylib.IsSoundPlaying(alias));

        public void Play(AudioClip clip, bool loop, float volume)
        {
            Release();
            Clip = clip;
            Loop = loop;
            Volume = volume;
            device.playsStarted++;
            if (clip.SampleFrames == 0)
            {
                return;
            }

            if (loop)
            {
                // The stream reads its WAV bytes while it plays, so they live in unmanaged memory until released;
                // written there directly, not through a managed copy the size of the tune.
                var length = WavEncoder.FileLength(clip.Samples.Length);
                musicBytes = Marshal.AllocHGlobal(length);
                WavEncoder.Write(clip.Samples, clip.Channels, clip.Frequency, new Span<byte>((void*)musicBytes, length));
                fixed (byte* type = WavType)
                {
                    music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)musicBytes, length);
                }

                hasMusic = true;
                music.Looping = true;
                Raylib.SetMusicVolume(music, volume);
                Raylib.PlayMusicStream(music);
            }
            else
            {
                alias = Raylib.LoadSoundAlias(device.SoundOf(clip));
                hasAlias = true;
                Raylib.SetSoundVolume(alias, volume);
                Raylib.PlaySound(alias);
            }
        }

        public void Stop()
        {
            Release();
            Clip = null;
        }

        public void SetVolume(float volume)
        {
            Volume = volume;
            if (hasMusic)
            {
                Raylib.SetMusicVolume(music, volume);
            }
            else if (hasAlias)
            {
                Raylib.SetSoundVolume(alias, volume);
            }
        }

        public void Update()
        {
            if (hasMusic)
            {
                Raylib.UpdateMusicStream(music);
            }
            else if (Clip is not null && !(hasAlias && Raylib.IsSoundPlaying(alias)))
            {
                // A finished sound lets go of its clip, so only the clip's owners keep it alive.
                Release();
                Clip = null;
            }
        }

        public void Dispose()
        {
            Stop();
            device.voices.Remove(this);
        }

        private void Release()
        {
            if (hasMusic)
            {
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
                Marshal.FreeHGlobal(musicBytes);
                musicBytes = IntPtr.Zero;
                hasMusic = false;
            }

            if (hasAlias)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
                hasAlias = false;
            }
        }
    }
}
