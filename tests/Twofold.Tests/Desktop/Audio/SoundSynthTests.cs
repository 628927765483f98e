/*
 * Measures the sound cues as numbers, so no audio device or listener is needed. The theories run
 * once for each value of the Cue enum, taking 16-bit samples from SoundSynth.Samples and checking
 * length, level, soft ends and the WAV encoding. The facts compare cues with each other, through a
 * normalised correlation for their shape and a count of sign changes per second for their
 * brightness. The tests share no mutable state, so their order does not matter.
 */
using Raylib_cs;
using Twofold.Desktop.Audio;

namespace Twofold.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Built from the enum, so a cue added to it is tested without a change here.
    /// </summary>
    public static TheoryData<Cue> Cues => new(Enum.GetValues<Cue>());

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_is_short_audible_below_full_scale_and_soft_at_both_ends(Cue cue)
    {
        var s = SoundSynth.Samples(cue);
        var seconds = s.Length / (double)SoundSynth.SampleRate;
        Assert.True(seconds is > 0.05 and <= 0.4, $"{cue}: {seconds:0.000} s long");

        // The cast to int comes before Math.Abs because the short overload throws on -32768, which
        // has no positive counterpart in 16 bits.
        var peak = s.Max(v => Math.Abs((int)v)) / 32768.0;
        Assert.True(peak is > 0.1 and < 0.8, $"{cue}: peak {peak:0.00} of full scale");
        var rms = Math.Sqrt(s.Average(v => (double)v * v)) / 32768.0;
        Assert.True(rms > 0.02, $"{cue}: rms {rms:0.000}, nearly silent");

        // A jump from or to silence would click.
        Assert.True(Math.Abs((int)s[0]) < 200 && Math.Abs((int)s[^1]) < 200, $"{cue}: starts at {s[0]}, ends at {s[^1]}");
    }

    [Fact]
    public void The_four_cues_differ_and_each_is_the_same_every_time()
    {
        var cues = Enum.GetValues<Cue>();
        foreach (var cue in cues) Assert.Equal(SoundSynth.Samples(cue), SoundSynth.Samples(cue));
        // The b > a filter takes each pair once and skips a cue against itself, which would
        // correlate by 1.
        foreach (var a in cues)
            foreach (var b in cues.Where(b => b > a))
            {
                var r = Correlation(SoundSynth.Samples(a), SoundSynth.Samples(b));
                Assert.True(Math.Abs(r) < 0.5, $"{a} and {b} correlate by {r:0.00}");
            }
    }

    [Fact]
    public void The_landing_is_the_lowest_and_the_chime_the_brightest()
    {
        var rates = Enum.GetValues<Cue>().ToDictionary(c => c, c => CrossingsPerSecond(SoundSynth.Samples(c)));
        Assert.True(rates.Values.All(r => r >= rates[Cue.Landing]), "landing: " + string.Join(", ", rates));
        Assert.True(rates[Cue.Milestone] > rates[Cue.Booster], "milestone over booster: " + string.Join(", ", rates));
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Raylib_reads_the_wav_bytes_back_as_16_bit_mono(Cue cue)
    {
        var samples = SoundSynth.Samples(cue);
        var bytes = SoundSynth.Wav(cue);
        Assert.Equal(WavFile.HeaderSize + samples.Length * 2, bytes.Length);
        // Decoding needs no audio device and no window.
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        // Raylib holds the decoded wave in unmanaged memory, so it is released even when an
        // assertion throws.
        try
        {
            Assert.Equal((uint)samples.Length, wave.SampleCount);
            Assert.Equal((uint)SoundSynth.SampleRate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Gives 1 for the same shape at any volume, -1 for its inverse and about 0 for unrelated
    /// signals. The longer array is cut to the shorter one's length.
    /// </summary>
    private static double Correlation(short[] a, short[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb);
    }

    /// <summary>
    /// Zero counts as positive: 5, -3, 0, 4 has two crossings, at 5 to -3 and at -3 to 0.
    /// </summary>
    private static double CrossingsPerSecond(short[] s)
    {
        var crossings = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings * (double)SoundSynth.SampleRate / s.Length;
    }
}
