namespace Knotless.Platform;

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
