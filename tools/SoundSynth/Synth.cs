namespace Knotless.SoundSynth;

/// <summary>
/// Renders the game's sounds. Only +, -, * and / on doubles are used (own sine, per-sample decay), so the
/// output is the same bytes on every machine.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    // Equal-tempered pitches in Hz.
    private const double A2 = 110.0, C3 = 130.8128, D3 = 146.8324, E3 = 164.8138, F3 = 174.6141, G3 = 195.9977;
    private const double A3 = 220.0, B3 = 246.9417, C4 = 261.6256, D4 = 293.6648, E4 = 329.6276, F4 = 349.2282, G4 = 391.9954;
    private const double A4 = 440.0, B4 = 493.8833, C5 = 523.2511, D5 = 587.3295, E5 = 659.2551;

    /// <summary>The WAV files the game ships, by file name, exactly as written into assets/audio.</summary>
    public static IReadOnlyList<(string FileName, byte[] Bytes)> Files() =>
    [
        ("Popping.wav", WavEncoder.Encode(Popping(), 1, SampleRate)),
        ("Bgm.wav", WavEncoder.Encode(BackgroundTune(), 1, SampleRate)),
        ("Select.wav", WavEncoder.Encode(Select(), 1, SampleRate)),
        ("Swap.wav", WavEncoder.Encode(Swap(), 1, SampleRate)),
        ("Solved.wav", WavEncoder.Encode(Solved(), 1, SampleRate)),
    ];

    /// <summary>A short bubbly pop: a falling sine chirp with a click at its start.</summary>
    public static short[] Popping()
    {
        var length = SampleRate * 15 / 100;
        var buffer = new double[length];
        double phase = 0, env = 1, noise = 0;
        uint seed = 12345;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / length;
            var freq = 950.0 - (650.0 * t);
            phase += freq / SampleRate;
            phase -= Floor(phase);
            var attack = i < 40 ? i / 40.0 : 1.0;
            env *= 1.0 - (28.0 / SampleRate);
            seed = (seed * 1664525u) + 1013904223u;
            noise = i < 120 ? ((seed >> 8) / 8388608.0 - 1.0) * (1.0 - (i / 120.0)) : 0;
            buffer[i] = (attack * env * Sin(phase)) + (0.25 * noise);
        }

        // Fade the last milliseconds so the pop ends on silence.
        var fade = SampleRate / 100;
        for (var i = 0; i < fade; i++)
        {
            buffer[length - 1 - i] *= (double)i / fade;
        }

        return ToPcm(buffer, 0.8);
    }

    /// <summary>A soft wooden tick for picking up a point: short enough that quick taps never blur together.</summary>
    public static short[] Select()
    {
        var buffer = new double[SampleRate * 9 / 100];
        Marimba(buffer, 0, E5 * 2, 0.5, 60.0, wrap: false);
        FadeOut(buffer);
        return ToPcm(buffer, 0.45);
    }

    /// <summary>Two quick rising notes as the points trade places, quieter than the pick-up so swaps in a row stay calm.</summary>
    public static short[] Swap()
    {
        var buffer = new double[SampleRate * 22 / 100];
        Marimba(buffer, 0, G4, 0.35, 30.0, wrap: false);
        Marimba(buffer, SampleRate * 6 / 100, C5, 0.35, 24.0, wrap: false);
        FadeOut(buffer);
        return ToPcm(buffer, 0.4);
    }

    /// <summary>A bright rising arpeggio in C for the solve, ringing out under the win form.</summary>
    public static short[] Solved()
    {
        var buffer = new double[SampleRate * 12 / 10];
        double[] notes = [C5, E5, C5 * 1.5, C5 * 2];
        for (var i = 0; i < notes.Length; i++)
        {
            Marimba(buffer, i * SampleRate * 9 / 100, notes[i], i == notes.Length - 1 ? 0.4 : 0.3, 4.0, wrap: false);
        }

        FadeOut(buffer);
        return ToPcm(buffer, 0.7);
    }

    /// <summary>
    /// Four bars in C at 120 beats a minute (C, Am, F, G), marimba arpeggios over a soft bass. Notes are written
    /// round the end of the buffer, so the last notes' tails continue at its start and the loop has no seam.
    /// </summary>
    public static short[] BackgroundTune()
    {
        const int beat = SampleRate / 2;
        const int beats = 16;
        var buffer = new double[beat * beats];
        double[][] chords =
        [
            [C4, E4, G4, C5, G4, E4, C4, E4],
            [A3, C4, E4, A4, E4, C4, A3, C4],
            [F3, A3, C4, F4, A4, F4, C4, A3],
            [G3, B3, D4, G4, B4, D5, B4, G4],
        ];
        double[] bass = [C3, A2, F3 / 2, G3 / 2];
        double[] melody = [E5, D5, C5, B4, C5, A4, G4, A4, C5, A4, F4, A4, B4, D5, B4, G4];

        for (var bar = 0; bar < 4; bar++)
        {
            var barStart = bar * 4 * beat;
            for (var step = 0; step < 8; step++)
            {
                Marimba(buffer, barStart + (step * beat / 2), chords[bar][step], 0.22, 5.0);
            }

            Bass(buffer, barStart, bass[bar], 0.45, 2 * beat);
            Bass(buffer, barStart + (2 * beat), bass[bar], 0.35, 2 * beat);
            for (var b = 0; b < 4; b++)
            {
                var note = melody[(bar * 4) + b];
                if (b != 3 || bar == 3)
                {
                    Marimba(buffer, barStart + (b * beat), note, 0.30, 3.0);
                }
            }
        }

        Shaker(buffer, beat / 2);
        return ToPcm(buffer, 0.75);
    }

    /// <summary>
    /// One struck note of two seconds. In the loop its tail wraps round to the buffer's start; a one-shot sound
    /// (<paramref name="wrap"/> false) cuts it at the buffer's end instead.
    /// </summary>
    private static void Marimba(double[] buffer, int start, double freq, double gain, double decayPerSecond, bool wrap = true)
    {
        var length = wrap ? SampleRate * 2 : Math.Min(SampleRate * 2, buffer.Length - start);
        double p1 = 0, p4 = 0, env = 1, bright = 1;
        for (var i = 0; i < length; i++)
        {
            p1 += freq / SampleRate;
            p1 -= Floor(p1);
            p4 += 4.0 * freq / SampleRate;
            p4 -= Floor(p4);
            env *= 1.0 - (decayPerSecond / SampleRate);
            bright *= 1.0 - (40.0 / SampleRate);
            var attack = i < 60 ? i / 60.0 : 1.0;
            Add(buffer, start + i, gain * attack * env * (Sin(p1) + (0.35 * bright * Sin(p4))));
        }
    }

    private static void Bass(double[] buffer, int start, double freq, double gain, int length)
    {
        double p = 0, env = 1;
        var release = SampleRate / 20;
        for (var i = 0; i < length; i++)
        {
            p += freq / SampleRate;
            p -= Floor(p);
            env *= 1.0 - (1.5 / SampleRate);
            var attack = i < 200 ? i / 200.0 : 1.0;
            var tail = i > length - release ? (double)(length - i) / release : 1.0;
            var s = Sin(p) + (0.2 * Sin(2 * p)) + (0.08 * Sin(3 * p));
            Add(buffer, start + i, gain * attack * tail * env * s);
        }
    }

    private static void Shaker(double[] buffer, int every)
    {
        uint seed = 987654321;
        for (var start = 0; start < buffer.Length; start += every)
        {
            var accent = start % (every * 2) == 0 ? 0.05 : 0.03;
            double env = 1, previous = 0;
            for (var i = 0; i < SampleRate / 12; i++)
            {
                seed = (seed * 1664525u) + 1013904223u;
                var white = (seed >> 8) / 8388608.0 - 1.0;

                // A first difference takes the rumble out of the noise.
                var hiss = white - previous;
                previous = white;
                env *= 1.0 - (45.0 / SampleRate);
                Add(buffer, start + i, accent * env * hiss);
            }
        }
    }

    /// <summary>The last 20 ms fall to silence, so a sound cut at its buffer's end makes no click.</summary>
    private static void FadeOut(double[] buffer)
    {
        var fade = SampleRate / 50;
        for (var i = 0; i < fade; i++)
        {
            buffer[buffer.Length - 1 - i] *= (double)i / fade;
        }
    }

    private static void Add(double[] buffer, int index, double value) => buffer[index % buffer.Length] += value;

    private static short[] ToPcm(double[] buffer, double peak)
    {
        var max = 1e-9;
        foreach (var v in buffer)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        var scale = peak * 32767.0 / max;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            var v = buffer[i] * scale;
            pcm[i] = (short)(v < 0 ? -Floor(-v + 0.5) : Floor(v + 0.5));
        }

        return pcm;
    }

    /// <summary>sin(2πx) for any x, by a polynomial on the reduced range.</summary>
    internal static double Sin(double turns)
    {
        var x = turns - Floor(turns);
        var sign = 1.0;
        if (x >= 0.5)
        {
            x -= 0.5;
            sign = -1.0;
        }

        if (x > 0.25)
        {
            x = 0.5 - x;
        }

        // x in [0, 1/4] turns: Taylor series of sin(2πx) to the 11th power, error below 1e-7.
        var r = 2 * Math.PI * x;
        var r2 = r * r;
        var s = r * (1 - (r2 / 6 * (1 - (r2 / 20 * (1 - (r2 / 42 * (1 - (r2 / 72 * (1 - (r2 / 110))))))))));
        return sign * s;
    }

    private static double Floor(double v) => Math.Floor(v);
}
