namespace Knotless.Platform;

/// <summary>A sound asset.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }
}

/// <summary>Plays one clip at a time, with a volume and a loop flag.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnCreate = true;
    public float volume = 1f;

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = clip.IsAlive();

    public void Stop() => IsPlaying = false;

    protected override void BeforeFirstFrame()
    {
        if (playOnCreate && clip.IsAlive())
        {
            Play();
        }
    }
}
