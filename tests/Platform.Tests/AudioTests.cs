/*
 * Checks how WAV and Ogg Vorbis bytes become 16-bit samples, how samples are written back as WAV,
 * and how an AudioSource starts, loops and stops while time is stepped. The decoding tests pass
 * bytes from the Wav helper, from the encoder or from a fixture file straight to a decoder. The
 * playing tests put a source on a scene object, advance the TestWorld, and then read IsPlaying or
 * the report of AudioOutput.Device. xUnit makes a new instance per test case, so each case starts
 * with its own world and disposes it at the end.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Knotless.Platform.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Eight-bit samples are unsigned around 128: 255 gives 127 &lt;&lt; 8 and 0 gives -128
    /// &lt;&lt; 8, which is -32768. Of a 24-bit little-endian sample the upper two bytes are kept,
    /// so 00 34 12 becomes 0x1234 and 00 00 80 becomes -32768.
    /// </summary>
    [Theory]
    [InlineData(8, 1, new byte[] { 128, 255, 0 }, new short[] { 0, 127 << 8, -32768 })]
    [InlineData(16, 2, new byte[] { 0x01, 0x00, 0xFF, 0xFF }, new short[] { 1, -1 })]
    [InlineData(24, 1, new byte[] { 0x00, 0x34, 0x12, 0x00, 0x00, 0x80 }, new short[] { 0x1234, -32768 })]
    public void DecodesPcmWavToSixteenBitSamples(int bits, int channels, byte[] data, short[] expected)
    {
        var clip = WavDecoder.Decode("t", Wav(1, bits, channels, 8000, data));

        Assert.Equal(expected, clip.Samples.ToArray());
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
    }

    [Fact]
    public void DecodesFloatWavWithClipping()
    {
        var data = new byte[12];
        BinaryPrimitives.WriteSingleLittleEndian(data, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4), -2f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(8), float.NaN);

        var clip = WavDecoder.Decode("t", Wav(3, 32, 1, 8000, data));

        // Full scale is 32768, so 0.5 gives 16384. The value -2 lies outside the range and is held
        // at -32768, and NaN, which no clamp would catch, has to come out as silence.
        Assert.Equal([16384, -32768, 0], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("cut data")]
    [InlineData("no data")]
    [InlineData("adpcm")]
    public void RefusesBrokenOrUnsupportedWav(string fault)
    {
        var good = Wav(1, 16, 1, 8000, new byte[200]);
        // The good file is 244 bytes long. Cut at 100 it keeps 56 of the 200 data bytes its header
        // promises; cut at 36 it ends right after the format chunk, before any data chunk. The
        // last case is whole but carries format tag 2 with 4-bit samples.
        var bytes = fault switch
        {
            "not riff" => "RIFX"u8.ToArray().Concat(good[4..]).ToArray(),
            "cut data" => good[..100],
            "no data" => good[..36],
            _ => Wav(2, 4, 1, 8000, new byte[20]),
        };

        Assert.Throws<InvalidDataException>(() => WavDecoder.Decode("t", bytes));
    }

    [Fact]
    public void DecodesOggVorbis()
    {
        // popping.ogg: assets/audio/Popping.wav encoded with "oggenc -q 0".
        var clip = OggDecoder.Decode("popping", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "popping.ogg")));

        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.14f, 0.16f);
        // A loud sample proves that sound was decoded and not just silence of the right length.
        // The cast to int matters because Math.Abs throws on the short -32768.
        Assert.Contains(clip.Samples.ToArray(), s => Math.Abs((int)s) > 5000);
    }

    /// <summary>
    /// The text starts with the marker of an Ogg page, so a check of the first four bytes alone
    /// would let it through.
    /// </summary>
    [Fact]
    public void RefusesBytesThatAreNoOggStream() =>
        Assert.Throws<InvalidDataException>(() => OggDecoder.Decode("x", "OggS but nothing after"u8.ToArray()));

    [Fact]
    public void AHeadlessSourcePlaysForItsClipsLengthOrForEverWhenLooping()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        // The flag is cleared before the first step, because that step is what would start the
        // clip.
        source.playOnCreate = false;
        source.clip = new AudioClip("c", 0.5f);
        world.Step();
        Assert.False(source.IsPlaying);

        source.Play();
        world.StepSeconds(0.4f);
        Assert.True(source.IsPlaying);
        // 0.4 s and 0.15 s add up to 0.55 s, just past the 0.5 s clip. The looping run below lasts
        // 3 s, six clip lengths, and ends through Stop.
        world.StepSeconds(0.15f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        world.StepSeconds(3f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheLoopFlagTakesEffectOnTheNextPlay()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.playOnCreate = false;
        source.clip = new AudioClip("c", 0.5f);

        // The sound card cannot turn a sound playing once into a loop, so headless does not either.
        source.Play();
        source.Loop = true;
        world.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);

        // Play takes the flag as it stands at that moment: it is true here, so clearing it on the
        // next line changes nothing and the sound outlives 1.2 s.
        source.Play();
        source.Loop = false;
        world.StepSeconds(1.2f);
        Assert.True(source.IsPlaying);
        Assert.True(Assert.Single(AudioOutput.Device.Report().Playing).Loop);

        // This Play meets a source that is still looping. It has to replace that sound with one
        // that plays once, or the source would still be playing after 0.6 s.
        source.Play();
        world.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Clip and flag are set after AddComponent and still count, so the automatic start belongs to
    /// the following step and not to the adding of the component.
    /// </summary>
    [Fact]
    public void ASourcePlaysOnCreationUnlessSwitchedOffAndNeverWithoutAClip()
    {
        var auto = new SceneObject("auto").AddComponent<AudioSource>();
        auto.clip = new AudioClip("c", 1f);
        var quiet = new SceneObject("quiet").AddComponent<AudioSource>();
        quiet.clip = new AudioClip("c", 1f);
        quiet.playOnCreate = false;
        var empty = new SceneObject("empty").AddComponent<AudioSource>();

        world.Step();
        empty.Play();

        Assert.True(auto.IsPlaying);
        Assert.False(quiet.IsPlaying);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void AOneShotAtAPointRemovesItsEmitterWhenTheClipEnds()
    {
        AudioSource.PlayClipAtPoint(new AudioClip("pop", 0.2f), new Vector3(1, 2, 0));
        world.Step();
        var emitter = Assert.Single(SceneObject.RootObjects, o => o.Name == "_OneShotAudio");
        Assert.Equal(new Vector3(1, 2, 0), emitter.Node.Position);
        Assert.Equal(["pop"], AudioOutput.Device.Report().Playing.Select(v => v.Clip));

        world.StepSeconds(0.25f);

        // The clip lasts 0.2 s, so after 0.25 s both the emitter object and its entry in the
        // device's report must be gone.
        Assert.True(EngineObject.IsNone(emitter));
        Assert.Empty(AudioOutput.Device.Report().Playing);
    }

    [Fact]
    public void WithoutADeviceTheGameRunsSilentlyWithOneWarning()
    {
        // The same reason is given twice on purpose: the warning list checked below must hold a
        // single entry.
        AudioOutput.UseSilent("no sound card");
        AudioOutput.UseSilent("no sound card");
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.clip = new AudioClip("c", 1f);
        world.Step();

        Assert.True(source.IsPlaying);
        Assert.False(AudioOutput.Device.IsAudible);
        Assert.Equal(["No audio device (no sound card): the game runs silently."], world.Warnings);
    }

    [Fact]
    public void ASwitchedDeviceGivesTheSourceANewVoice()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.clip = new AudioClip("c", 1f);
        world.Step();
        var second = new HeadlessAudioDevice("second");

        AudioOutput.Use(second);
        Assert.False(source.IsPlaying);
        source.Play();

        Assert.True(source.IsPlaying);
        // A count of one shows that the sound begun on the first device was not carried over; the
        // start comes from the explicit Play alone.
        Assert.Equal(1, second.Report().PlaysStarted);
    }

    [Fact]
    public void A_wav_written_into_a_larger_buffer_decodes_to_its_samples_and_leaves_the_rest()
    {
        short[] samples = [0, short.MaxValue, short.MinValue, -2, 300, 7];
        // The three spare bytes are filled with 0xEE so that a write past FileLength would show.
        // Six samples on two channels make the three sample frames expected below.
        var buffer = new byte[WavEncoder.FileLength(samples.Length) + 3];
        buffer.AsSpan().Fill(0xEE);
        WavEncoder.Write(samples, 2, 22050, buffer);

        var clip = WavDecoder.Decode("t", buffer.AsSpan(0, WavEncoder.FileLength(samples.Length)));
        Assert.Equal((2, 22050, 3), (clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(samples, clip.Samples.ToArray());
        Assert.Equal([0xEE, 0xEE, 0xEE], buffer[^3..]);
        Assert.Equal(buffer[..^3], WavEncoder.Encode(samples, 2, 22050));
    }

    /// <summary>
    /// Builds a WAV file with a 44-byte header: 12 bytes of RIFF header, a 24-byte format chunk, 8
    /// bytes of data chunk header, then the data. The format tag follows from the bit depth: 3 for
    /// 32 bits, 2 for 4 bits, otherwise 1.
    /// </summary>
    private static byte[] Wav(int frames, int bits, int channels, int rate, byte[] data)
    {
        var format = (ushort)(bits == 32 ? 3 : bits == 4 ? 2 : 1);
        var file = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first eight bytes of the file, hence 36 and not 44 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        // For 4-bit samples bits / 8 is 0, so the size of a sample is held at one byte or more to
        // keep the byte rate and block size above zero.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * channels * Math.Max(1, bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(32), (ushort)(channels * Math.Max(1, bits / 8)));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data.Length);
        data.CopyTo(file.AsSpan(44));
        _ = frames;
        return file;
    }
}
