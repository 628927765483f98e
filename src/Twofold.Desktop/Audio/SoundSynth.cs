namespace Twofold.Desktop.Audio;

/// <summary>
/// Makes the effects from formulas at start-up, so the game ships no sound files:
/// 16-bit mono PCM at 44.1 kHz, each short, soft-edged and well below full scale.
/// </summary>
public static class SoundSynth
{
    internal const int SampleRate = 44100;

    /// <summary>The cue's samples; the same every time.</summary>
    internal static short[] Samples(Cue cue) => cue switch
    {
        Cue.Landing => ToPcm(Landing(), 0.50f),
        Cue.Slide => ToPcm(Slide(), 0.30f),
        Cue.Milestone => ToPcm(Milestone(), 0.32f),
        Cue.Booster => ToPcm(Booster(), 0.40f),
        Cue.Refused => ToPcm(Refused(), 0.34f),
        _ => throw new ArgumentOutOfRangeException(nameof(cue)),
    };

    /// <summary>The cue as the bytes of a WAV file.</summary>
    public static byte[] Wav(Cue cue) => WavFile.Encode(Samples(cue), SampleRate);

    // A soft, low thud: a sine whose pitch drops from 130 to 70 Hz, with a muffled tick at the start.
    private static float[] Landing()
    {
        var x = new float[Length(0.22f)];
        var noise = new Noise(11);
        double phase = 0;
        float lowpass = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 70 + 60 * MathF.Exp(-t / 0.03f);
            phase += 2 * Math.PI * f / SampleRate;
            var body = MathF.Sin((float)phase) * MathF.Exp(-t / 0.07f);
            lowpass += 0.08f * (noise.Next() - lowpass);
            var tick = lowpass * 2.5f * MathF.Exp(-t / 0.008f);
            x[i] = body + tick;
        }
        return x;
    }

    // A quick swish: noise through a band-pass whose centre sweeps up, swelling and fading.
    private static float[] Slide()
    {
        var x = new float[Length(0.18f)];
        var noise = new Noise(23);
        float low = 0, band = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var u = i / (float)x.Length;
            var centre = 500 + 2200 * u * u;
            var f = 2 * MathF.Sin(MathF.PI * centre / SampleRate);
            // A state-variable filter; damping 0.9 keeps the band wide and airy.
            var high = noise.Next() - low - 0.9f * band;
            band += f * high;
            low += f * band;
            var swell = MathF.Sin(MathF.PI * u);
            x[i] = band * swell * swell;
        }
        return x;
    }

    // A bright chime: three rising bell notes, each with a faint, quickly fading overtone.
    private static float[] Milestone()
    {
        var x = new float[Length(0.40f)];
        ReadOnlySpan<float> notes = [1046.5f, 1318.5f, 1568f];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = Length(0.065f * k);
            for (var i = start; i < x.Length; i++)
            {
                var t = (i - start) / (float)SampleRate;
                var attack = MathF.Min(1, t / 0.004f);
                var tone = MathF.Sin(2 * MathF.PI * notes[k] * t) * MathF.Exp(-t / 0.11f)
                    + 0.2f * MathF.Sin(2 * MathF.PI * 2.76f * notes[k] * t) * MathF.Exp(-t / 0.03f);
                x[i] += attack * tone * (1 - 0.15f * k);
            }
        }
        return x;
    }

    // A pop: a short sine that leaps up in pitch and dies away fast.
    private static float[] Booster()
    {
        var x = new float[Length(0.14f)];
        double phase = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 780 - 520 * MathF.Exp(-t / 0.012f);
            phase += 2 * Math.PI * f / SampleRate;
            x[i] = MathF.Sin((float)phase) * MathF.Exp(-t / 0.035f);
        }
        return x;
    }

    // A soft "no": two short, round notes a fourth apart, the second lower, with a little of the octave for body.
    private static float[] Refused()
    {
        var x = new float[Length(0.2f)];
        ReadOnlySpan<float> notes = [330f, 247f];
        var each = x.Length / notes.Length;
        for (var i = 0; i < x.Length; i++)
        {
            var k = Math.Min(i / each, notes.Length - 1);
            var t = (i - k * each) / (float)SampleRate;
            var swell = MathF.Min(1, t / 0.006f) * MathF.Exp(-t / 0.03f);
            x[i] = swell * (MathF.Sin(2 * MathF.PI * notes[k] * t) + 0.25f * MathF.Sin(4 * MathF.PI * notes[k] * t));
        }
        return x;
    }

    private static int Length(float seconds) => (int)(seconds * SampleRate);

    /// <summary>Scales to the given peak, eases both ends so that nothing clicks, and rounds to 16 bits.</summary>
    private static short[] ToPcm(float[] x, float peak)
    {
        var edgeIn = Length(0.002f);
        var edgeOut = Length(0.012f);
        for (var i = 0; i < x.Length; i++)
        {
            var gain = MathF.Min(1, MathF.Min(i / (float)edgeIn, (x.Length - 1 - i) / (float)edgeOut));
            x[i] *= gain;
        }
        var max = 0f;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        var scale = max > 0 ? peak * short.MaxValue / max : 0;
        var pcm = new short[x.Length];
        for (var i = 0; i < x.Length; i++) pcm[i] = (short)MathF.Round(x[i] * scale);
        return pcm;
    }

    /// <summary>White noise in −1 … 1 from a fixed seed, so every start makes the same sounds.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2 - 1;
        }
    }
}

/// <summary>The WAV container for 16-bit mono PCM.</summary>
internal static class WavFile
{
    internal const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataSize);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2); // bytes per second
        w.Write((short)2); // bytes per frame
        w.Write((short)16); // bits per sample
        w.Write("data"u8);
        w.Write(dataSize);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return bytes;
    }
}
