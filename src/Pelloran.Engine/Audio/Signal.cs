namespace Pelloran.Engine.Audio;

/// <summary>
/// A mono sample buffer under construction. Every operation returns a new signal and leaves
/// this one untouched, so parts can be reused; <see cref="ToClip"/> makes the finished clip.
/// </summary>
public sealed class Signal
{
    internal Signal(float[] samples, int sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int SampleCount => Samples.Length;

    public float Length => (float)((double)Samples.Length / SampleRate);

    internal float[] Samples { get; }

    public float this[int index] => Samples[index];

    public Signal Then(Signal next) => Synth.Concat(this, next);

    /// <summary>Adds <paramref name="other"/> starting <paramref name="atSeconds"/> in, growing the signal if needed.</summary>
    public Signal Add(Signal other, float atSeconds = 0f)
    {
        Synth.SameRate([this, other]);
        int offset = Synth.SampleCount(atSeconds, SampleRate);
        var samples = new float[Math.Max(SampleCount, offset + other.SampleCount)];
        Array.Copy(Samples, samples, SampleCount);
        for (int i = 0; i < other.SampleCount; i++) samples[offset + i] += other.Samples[i];
        return new Signal(samples, SampleRate);
    }

    /// <summary>The part from <paramref name="startSeconds"/> on, <paramref name="seconds"/> long (cut at the end).</summary>
    public Signal Slice(float startSeconds, float seconds)
    {
        int start = Math.Min(Synth.SampleCount(startSeconds, SampleRate), SampleCount);
        int n = Math.Min(Synth.SampleCount(seconds, SampleRate), SampleCount - start);
        var samples = new float[n];
        Array.Copy(Samples, start, samples, 0, n);
        return new Signal(samples, SampleRate);
    }

    public Signal Gain(float gain) => Map((s, _) => s * gain);

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public Signal Normalize(float peak = 1f)
    {
        float max = 0;
        foreach (var s in Samples) max = Math.Max(max, Math.Abs(s));
        return max == 0 ? this : Gain(peak / max);
    }

    public Signal Envelope(Adsr env)
    {
        int n = SampleCount;
        double length = Math.Max(0, (n - 1) / (double)SampleRate);
        env.Fit(length, out double a, out double d, out double r);
        double s = Math.Clamp(env.Sustain, 0f, 1f);
        double releaseAt = length - r;
        return Map((x, i) =>
        {
            double t = i / (double)SampleRate;
            double g;
            if (t < a) g = t / a;
            else if (t < a + d) g = 1 - (1 - s) * (t - a) / d;
            else g = s;
            if (t > releaseAt && r > 0) g = Math.Min(g, s * (length - t) / r);
            return (float)(x * g);
        });
    }

    /// <summary>Exponential fade: the level halves every <paramref name="halfLife"/> seconds (bells, clanks).</summary>
    public Signal Decay(float halfLife)
        => Map((x, i) => (float)(x * Math.Pow(2, -i / (double)SampleRate / halfLife)));

    /// <summary>Level wobble: 1 at the start, down by <paramref name="depth"/> at each half cycle.</summary>
    public Signal Tremolo(float rateHz, float depth)
        => Map((x, i) => (float)(x * (1 - depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * rateHz * i / SampleRate)))));

    /// <summary>One-pole low-pass: darkens noise into rumble or hiss.</summary>
    public Signal LowPass(float cutoffHz)
    {
        double alpha = 1 - Math.Exp(-2 * Math.PI * cutoffHz / SampleRate);
        double y = 0;
        return Map((x, _) => (float)(y += alpha * (x - y)));
    }

    /// <summary>One-pole high-pass: thins a sound out.</summary>
    public Signal HighPass(float cutoffHz)
    {
        double alpha = 1 - Math.Exp(-2 * Math.PI * cutoffHz / SampleRate);
        double y = 0;
        return Map((x, _) => (float)(x - (y += alpha * (x - y))));
    }

    /// <summary>
    /// Turns a signal longer than <paramref name="loopSeconds"/> into a loop of exactly that
    /// length: the surplus tail is cross-faded into the head, so the last sample leads into the
    /// first as it led into the tail.
    /// </summary>
    public Signal Seamless(float loopSeconds)
    {
        int n = Synth.SampleCount(loopSeconds, SampleRate);
        int fade = Math.Min(SampleCount - n, n);
        if (n == 0 || fade <= 0)
            throw new ArgumentException("A seamless loop needs a signal longer than the loop.", nameof(loopSeconds));
        var samples = new float[n];
        Array.Copy(Samples, samples, n);
        for (int i = 0; i < fade; i++)
        {
            // Equal power: noise halves would dip in loudness with a straight blend.
            double u = i / (double)fade * (Math.PI / 2);
            samples[i] = (float)(Samples[i] * Math.Sin(u) + Samples[n + i] * Math.Cos(u));
        }
        return new Signal(samples, SampleRate);
    }

    /// <summary>The finished clip; samples beyond ±1 are clipped.</summary>
    public AudioClip ToClip(string name)
    {
        var samples = new float[SampleCount];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(Samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    private Signal Map(Func<float, int, float> f)
    {
        var samples = new float[SampleCount];
        for (int i = 0; i < samples.Length; i++) samples[i] = f(Samples[i], i);
        return new Signal(samples, SampleRate);
    }
}
