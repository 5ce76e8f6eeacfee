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
