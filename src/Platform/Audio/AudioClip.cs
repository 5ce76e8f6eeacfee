namespace Knotless.Platform;

/// <summary>A decoded sound: interleaved 16-bit samples at a sample rate.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly short[] samples;
    private readonly float length;

    /// <summary>A silent stand-in of the given length (tests, placeholders).</summary>
    public AudioClip(string name, float length)
    {
        Name = name;
        samples = [];
        Channels = 1;
        Frequency = 22050;
        this.length = Math.Max(0f, length);
    }

    public AudioClip(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        length = (float)(samples.Length / channels) / frequency;
    }

    /// <summary>Seconds.</summary>
    public float Length => length;

    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames => samples.Length / Channels;

    /// <summary>Interleaved by channel.</summary>
    public ReadOnlySpan<short> Samples => samples;

    /// <summary>Frees what the audio device prepared for this clip.</summary>
    internal void Release() => AudioOutput.Device.Forget(this);
}
