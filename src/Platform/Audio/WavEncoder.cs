using System.Buffers.Binary;

namespace Knotless.Platform;

/// <summary>Writes 16-bit PCM WAV files (the sound tool's output; the window's audio device takes WAV bytes).</summary>
public static class WavEncoder
{
    private const int HeaderLength = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int frequency)
    {
        var file = new byte[FileLength(samples.Length)];
        Write(samples, channels, frequency, file);
        return file;
    }

    /// <summary>Bytes of the file of <paramref name="sampleCount"/> samples.</summary>
    public static int FileLength(int sampleCount) => HeaderLength + (sampleCount * 2);

    /// <summary>
    /// Writes the file into <paramref name="file"/> (at least <see cref="FileLength"/> bytes), so that a caller
    /// holding the file in native memory needs no managed copy of it.
    /// </summary>
    public static void Write(ReadOnlySpan<short> samples, int channels, int frequency, Span<byte> file)
    {
        var dataBytes = samples.Length * 2;
        var s = file[..FileLength(samples.Length)];
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderLength + (i * 2))..], samples[i]);
        }
    }
}
