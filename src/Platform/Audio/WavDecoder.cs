/*
 * Walks the chunks of a WAV file held in memory and converts the first data chunk to interleaved
 * 16-bit samples. Decode remembers the layout from the format chunk, skips chunks it does not
 * know, and returns as soon as it reaches the data, so the format must come first. ToSamples
 * checks that layout before converting, and FromFloat does the float scaling, which OggDecoder
 * shares.
 */
using System.Buffers.Binary;

namespace Knotless.Platform;

/// <summary>Reads RIFF/WAVE files: PCM 8, 16 and 24-bit and 32-bit float, any channel count, into 16-bit samples.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <exception cref="InvalidDataException">The bytes are not a WAV file this reader understands, or are cut short.</exception>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }

        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            var body = pos + 8;
            // Compared as unsigned before any cast: a size above int.MaxValue is refused here, so
            // the casts to int below cannot turn negative.
            if (size > (uint)(file.Length - body))
            {
                throw new InvalidDataException($"the \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk is cut short");
            }

            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                {
                    throw new InvalidDataException("the format chunk is too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible layout keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24, hence the 26 bytes needed.
                if (format == FormatExtensible && chunk.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero means no format chunk has been read yet.
                if (format == 0)
                {
                    throw new InvalidDataException("the data chunk comes before the format chunk");
                }

                return new AudioClip(name, ToSamples(chunk, format, channels, rate, bits), channels, rate);
            }

            // Chunks are padded to an even length that the size leaves out: a 5-byte chunk
            // advances 6.
            pos = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException(format == 0 ? "no format chunk" : "no data chunk");
    }

    private static short[] ToSamples(ReadOnlySpan<byte> data, ushort format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 8 || rate is < 1000 or > 384_000)
        {
            throw new InvalidDataException($"unsupported layout: {channels} channels at {rate} Hz");
        }

        var width = bits / 8;
        // Also keeps width from being zero in the division below.
        if (!((format == FormatPcm && bits is 8 or 16 or 24) || (format == FormatFloat && bits == 32)))
        {
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        }

        // Rounds down, dropping an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames,
        // 4 samples.
        var frames = data.Length / (width * channels);
        var result = new short[frames * channels];
        for (var i = 0; i < result.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // For 24 bits the lowest byte, s[0], is dropped.
            result[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)((s[2] << 8) | s[1]),
                _ => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }

        return result;
    }

    /// <summary>
    /// Maps 1 to 32767 and -1 to -32767; louder input is clamped instead of wrapping round, and NaN
    /// becomes silence.
    /// </summary>
    internal static short FromFloat(float f) =>
        float.IsNaN(f) ? (short)0 : (short)Math.Clamp(MathF.Round(f * 32767f), -32768f, 32767f);
}
