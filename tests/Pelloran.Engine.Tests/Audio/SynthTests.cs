/*
 * Checks the sound synthesis by building signals whose samples can be worked out by hand and
 * reading them back by index. Steady square waves at 0 Hz serve as constant levels, which makes
 * envelopes, joins and mixes directly visible in the sample values. Sweeps are judged by counting
 * cycles, and filters and loops by peak and step sizes, through the small helpers at the end of
 * the class. Two of those helpers, Values and RisingCrossings, are internal and so can be used
 * across the test assembly.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Audio;

public class SynthTests
{
    private const int Rate = AudioFormat.SampleRate;

    // 441 Hz is exactly 100 samples a cycle, so samples 25 and 75 sit at a quarter and three quarters.
    [Theory]
    [InlineData(Waveform.Sine, 0f, 1f, 0f, -1f)]
    [InlineData(Waveform.Square, 1f, 1f, -1f, -1f)]
    [InlineData(Waveform.Triangle, 0f, 1f, 0f, -1f)]
    [InlineData(Waveform.Saw, 0f, 0.5f, -1f, -0.5f)]
    public void Waveforms_have_their_shape_over_one_cycle(Waveform wave, float at0, float at25, float at50, float at75)
    {
        // 0.01 s at 44100 samples a second is 441 samples, a little over four cycles.
        var s = Synth.Tone(wave, 441f, 0.01f);
        Assert.Equal(441, s.SampleCount);
        Assert.Equal(at0, s[0], 3);
        Assert.Equal(at25, s[25], 3);
        Assert.Equal(at50, s[50], 3);
        Assert.Equal(at75, s[75], 3);
        Assert.Equal(s[10], s[110], 3); // periodic
    }

    [Theory]
    [InlineData(SweepCurve.Linear, 100f, 300f, 200.0)]
    // Integral of 100 * 4^u over u in 0..1: 300 / ln 4.
    [InlineData(SweepCurve.Exponential, 100f, 400f, 216.4)]
    [InlineData(SweepCurve.Linear, 250f, 250f, 250.0)]
    public void Sweeps_run_the_expected_number_of_cycles(SweepCurve curve, float from, float to, double cycles)
    {
        var s = Synth.Sweep(Waveform.Sine, from, to, 1f, 1f, curve);
        // The cycle count is the frequency integrated over the one second: a linear 100 to 300 Hz
        // sweep averages 200. The margin of 1.5 absorbs the partial cycles at both ends.
        Assert.InRange(RisingCrossings(s), cycles - 1.5, cycles + 1.5);
    }

    [Fact]
    public void A_sweep_is_slow_at_its_start_and_fast_at_its_end()
    {
        // The frequency climbs 900 Hz in a second, so the first tenth averages 145 Hz, or 14.5
        // cycles, and the last tenth 955 Hz, or 95.5 cycles.
        var s = Synth.Sweep(Waveform.Sine, 100f, 1000f, 1f);
        Assert.InRange(RisingCrossings(s.Slice(0f, 0.1f)), 13, 16); // 100..190 Hz
        Assert.InRange(RisingCrossings(s.Slice(0.9f, 0.1f)), 94, 97); // 910..1000 Hz
    }

    [Fact]
    public void Noise_is_repeatable_per_seed_and_spread_over_the_range()
    {
        var a = Synth.Noise(0.5f, seed: 7);
        var b = Synth.Noise(0.5f, seed: 7);
        var c = Synth.Noise(0.5f, seed: 8);
        Assert.Equal(Values(a), Values(b));
        Assert.NotEqual(Values(a), Values(c));
        var v = Values(a);
        Assert.All(v, x => Assert.InRange(x, -1f, 1f));
        // Half a second holds 22050 samples, enough for an even spread to average near 0 and to
        // come close to both limits.
        Assert.InRange(v.Average(), -0.05, 0.05);
        Assert.True(v.Min() < -0.95f && v.Max() > 0.95f);
    }

    [Fact]
    public void Pitched_noise_holds_one_level_per_cycle()
    {
        var s = Synth.Tone(Waveform.Noise, 441f, 0.01f, seed: 3);
        // A cycle is 100 samples, so 1 and 99 share the first level and 100 starts the next one.
        Assert.Equal(s[1], s[99]);
        Assert.NotEqual(s[99], s[100]);
    }

    // A 0 Hz square is a constant 1, so the enveloped signal is the envelope itself.
    [Theory]
    [InlineData(0.05, 0.5)]   // half way up the 0.1 s attack
    [InlineData(0.1, 1.0)]    // peak
    [InlineData(0.15, 0.75)]  // half way down the decay to 0.5
    [InlineData(0.5, 0.5)]    // sustain
    [InlineData(0.9, 0.25)]   // half way through the 0.2 s release (it ends on the last sample)
    public void Adsr_shapes_the_level(double t, double level)
    {
        // The extra sample puts the last index at exactly 1 s, so the release runs from 0.8 s to 1
        // s and the level at 0.9 s is half of the 0.5 sustain.
        var s = Synth.Tone(Waveform.Square, 0f, 1f + 1f / Rate).Envelope(new Adsr(0.1f, 0.1f, 0.5f, 0.2f));
        Assert.Equal(level, s[(int)Math.Round(t * Rate)], 3);
        Assert.Equal(0f, s[s.SampleCount - 1]);
    }

    [Fact]
    public void An_envelope_longer_than_the_sound_is_shrunk_to_fit()
    {
        // Attack and release ask for 3 s in a 0.3 s sound. Scaling all stages by a tenth keeps
        // their proportions and puts the peak at 0.1 s.
        var s = Synth.Tone(Waveform.Square, 0f, 0.3f).Envelope(new Adsr(1f, 0f, 1f, 2f));
        int peak = Array.IndexOf(Values(s), Values(s).Max());
        Assert.InRange(peak / (double)Rate, 0.09, 0.11);
        Assert.Equal(0f, s[s.SampleCount - 1]);
    }

    [Fact]
    public void Concat_mix_and_add_line_up_samples()
    {
        var one = Synth.Tone(Waveform.Square, 0f, 0.1f, 0.5f);
        var two = Synth.Tone(Waveform.Square, 0f, 0.2f, 0.25f);

        var seq = Synth.Concat(one, two);
        Assert.Equal(one.SampleCount + two.SampleCount, seq.SampleCount);
        Assert.Equal(0.5f, seq[one.SampleCount - 1]);
        Assert.Equal(0.25f, seq[one.SampleCount]);

        var mix = Synth.Mix(one, two);
        Assert.Equal(two.SampleCount, mix.SampleCount);
        Assert.Equal(0.75f, mix[0]);
        // The shorter signal has run out here, so only the 0.25 of the longer one remains.
        Assert.Equal(0.25f, mix[one.SampleCount]);

        var late = one.Add(two, 0.05f);
        // The second signal starts at 0.05 s and lasts 0.2 s, so the sum grows to 0.25 s. The
        // three samples below fall before the overlap, inside it, and after the first signal ends
        // at 0.1 s.
        Assert.Equal((int)(0.25 * Rate), late.SampleCount);
        Assert.Equal(0.5f, late[(int)(0.04 * Rate)]);
        Assert.Equal(0.75f, late[(int)(0.06 * Rate)]);
        Assert.Equal(0.25f, late[(int)(0.2 * Rate)]);
    }

    [Fact]
    public void Joining_signals_of_different_rates_fails()
    {
        var a = Synth.Tone(Waveform.Sine, 100f, 0.1f);
        var b = Synth.Tone(Waveform.Sine, 100f, 0.1f, sampleRate: 22050);
        Assert.Throws<ArgumentException>(() => Synth.Concat(a, b));
        Assert.Throws<ArgumentException>(() => Synth.Mix(a, b));
    }

    [Fact]
    public void Seamless_folds_the_tail_into_the_head()
    {
        // 3.7 cycles in a second: cut plainly, the loop jumps from one level to another.
        var saw = Synth.Tone(Waveform.Saw, 3.7f, 1.2f);
        var cut = saw.Slice(0f, 1f);
        // The saw is about -0.6 at 0.7 of a cycle and starts at 0, which gives a jump of about
        // 0.6.
        Assert.True(WrapJump(cut) > 0.5f);

        var loop = saw.Seamless(1f);
        Assert.Equal(Rate, loop.SampleCount);
        Assert.True(WrapJump(loop) <= MaxStep(loop) + 1e-4f);
        // The loop ends on the source's sample just before 1 s and begins on the one right after
        // it, so the wrap is a step the source itself makes.
        Assert.Equal(saw[Rate - 1], loop[Rate - 1]);
        Assert.Equal(saw[Rate], loop[0]);
    }

    [Fact]
    public void Seamless_needs_a_surplus()
    {
        var s = Synth.Noise(1f);
        // The source is exactly as long as the loop, which leaves no tail to fold in.
        Assert.Throws<ArgumentException>(() => s.Seamless(1f));
    }

    [Fact]
    public void ToClip_clips_and_keeps_the_rate()
    {
        // An amplitude of 2 must be cut to the range -1 to 1.
        var clip = Synth.Tone(Waveform.Square, 441f, 0.01f, 2f).ToClip("loud");
        Assert.Equal("loud", clip.Name);
        Assert.Equal(0.01f, clip.Length, 5);
        Assert.Equal(1f, clip.Samples.Max());
        Assert.Equal(-1f, clip.Samples.Min());
        Assert.Equal(short.MaxValue, clip.ToPcm16().Max());
        // PCM scales by 32767 both ways, so the lowest value is -32767 and not short.MinValue.
        Assert.Equal(-short.MaxValue, clip.ToPcm16().Min());
    }

    [Fact]
    public void Filters_pass_and_stop_what_they_should()
    {
        var low = Synth.Tone(Waveform.Sine, 50f, 1f);
        var high = Synth.Tone(Waveform.Sine, 5000f, 1f);
        // Only the second half is measured, so the filter's start-up has died away. Each tone lies
        // a factor of ten from the cutoff, where even a first-order filter passes about a tenth of
        // what it should stop.
        Assert.InRange(Peak(low.LowPass(500f).Slice(0.5f, 0.5f)), 0.95f, 1.01f);
        Assert.InRange(Peak(high.LowPass(500f).Slice(0.5f, 0.5f)), 0f, 0.15f);
        Assert.InRange(Peak(high.HighPass(500f).Slice(0.5f, 0.5f)), 0.95f, 1.01f);
        Assert.InRange(Peak(low.HighPass(500f).Slice(0.5f, 0.5f)), 0f, 0.15f);
    }

    internal static float[] Values(Signal s) => Enumerable.Range(0, s.SampleCount).Select(i => s[i]).ToArray();

    /// <summary>
    /// Counts steps from below zero to zero or above. A sine that starts at 0 has no negative
    /// sample before it, so that first rise is not counted.
    /// </summary>
    internal static int RisingCrossings(Signal s)
    {
        int n = 0;
        for (int i = 1; i < s.SampleCount; i++)
            if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    /// <summary>
    /// The step made when playback goes from the last sample back to the first.
    /// </summary>
    private static float WrapJump(Signal s) => Math.Abs(s[s.SampleCount - 1] - s[0]);

    /// <summary>
    /// The largest step between neighbours inside the signal, without the wrap; 0 when there are
    /// fewer than two samples.
    /// </summary>
    private static float MaxStep(Signal s)
    {
        float m = 0;
        for (int i = 1; i < s.SampleCount; i++) m = Math.Max(m, Math.Abs(s[i] - s[i - 1]));
        return m;
    }

    private static float Peak(Signal s) => Values(s).Max(Math.Abs);
}
