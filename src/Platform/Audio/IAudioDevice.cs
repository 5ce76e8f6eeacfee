namespace Knotless.Platform;

/// <summary>
/// Where sound goes: the window's sound card, or a silent stand-in that keeps time. Each audio source owns
/// one voice; clips are prepared by the device on first play and forgotten when the clip is released.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Shown in the log and in <see cref="Report"/>.</summary>
    string Name { get; }

    /// <summary>Whether sound is really heard.</summary>
    bool IsAudible { get; }

    IAudioVoice CreateVoice();

    /// <summary>Once a frame: refills streams, ends finished voices.</summary>
    void Update();

    /// <summary>Drops whatever was prepared for <paramref name="clip"/>.</summary>
    void Forget(AudioClip clip);

    /// <summary>What plays right now, for tests and diagnostics.</summary>
    AudioReport Report();
}

/// <summary>One playback channel: plays one clip at a time.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }

    AudioClip? Clip { get; }

    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning, replacing what played. Whether it loops is fixed here,
    /// for this playback: the sound card cannot turn a sound already playing once into a loop, so no device does.
    /// </summary>
    void Play(AudioClip clip, bool loop, float volume);

    void Stop();

    void SetVolume(float volume);
}

/// <summary>A snapshot of a device: its name, the voices playing and how many plays it has started.</summary>
public sealed record AudioReport(string Device, bool Audible, IReadOnlyList<AudioReport.Voice> Playing, int PlaysStarted)
{
    public sealed record Voice(string Clip, bool Loop, float Volume);
}
