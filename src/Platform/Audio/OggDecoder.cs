namespace Knotless.Platform;

/// <summary>Reads Ogg Vorbis files into 16-bit samples.</summary>
public static class OggDecoder
{
    /// <summary>Longest clip accepted (an hour of stereo at 48 kHz), so a damaged header cannot ask for unbounded memory.</summary>
    private const long MaxSamples = 48_000L * 2 * 3600;

    /// <exception cref="InvalidDataException">The bytes are not a readable Ogg Vorbis stream.</exception>
    public static AudioClip Decode(string name, byte[] file)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels < 1 || rate < 1)
            {
                throw new InvalidDataException("the stream has no audio");
            }

            var samples = new List<short>();
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (samples.Count + read > MaxSamples)
                {
                    throw new InvalidDataException("the stream is longer than a clip may be");
                }

                for (var i = 0; i < read; i++)
                {
                    samples.Add(WavDecoder.FromFloat(buffer[i]));
                }
            }

            return new AudioClip(name, samples.ToArray(), channels, rate);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException or IOException)
        {
            throw new InvalidDataException("not a readable Ogg Vorbis stream (" + ex.Message + ")", ex);
        }
    }
}
