namespace Pelloran.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>White noise; with a frequency above 0, a new random level each cycle (pitched noise).</summary>
    Noise,
}

/// <summary>How a sweep moves between its two frequencies.</summary>
public enum SweepCurve
{
    Linear,
    /// <summary>Equal musical steps per second (needs both frequencies above 0).</summary>
    Exponential,
}

/// <summary>
/// Attack, decay and release in seconds, sustain as a level 0..1. The release ends at the
/// signal's last sample, so an enveloped sound ends in silence. When the three times do not
/// fit the signal they are shrunk together.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A quick rise and a fall to silence over the whole sound: plucks, ticks, hits.</summary>
    public static Adsr Pluck(float attack = 0.002f) => new(attack, 0f, 1f, float.PositiveInfinity);

    /// <summary>Short ramps at both ends only, to keep a plain tone from clicking.</summary>
    public static Adsr Edges(float ramp = 0.005f) => new(ramp, 0f, 1f, ramp);

    internal void Fit(double length, out double a, out double d, out double r)
    {
        a = Math.Max(0, Attack);
        d = Math.Max(0, Decay);
        r = double.IsPositiveInfinity(Release) ? length : Math.Max(0, Release);
        double sum = a + d + r;
        if (sum > length && sum > 0)
        {
            double k = length / sum;
            a *= k; d *= k; r *= k;
        }
    }
}

/// <summary>
/// Makes signals from waveforms. Everything is deterministic: noise comes from a seeded
/// generator, so a clip built twice is the same clip.
/// </summary>
public static class Synth
{
    public static Signal Silence(float seconds, int sampleRate = AudioFormat.SampleRate)
        => new(new float[SampleCount(seconds, sampleRate)], sampleRate);

    public static Signal Tone(Waveform wave, float frequency, float seconds, float amplitude = 1f, int seed = 1,
        int sampleRate = AudioFormat.SampleRate)
        => Sweep(wave, frequency, frequency, seconds, amplitude, SweepCurve.Linear, seed, sampleRate);

    /// <summary>A waveform whose frequency moves from <paramref name="from"/> to <paramref name="to"/> over the signal.</summary>
    public static Signal Sweep(Waveform wave, float from, float to, float seconds, float amplitude = 1f,
        SweepCurve curve = SweepCurve.Linear, int seed = 1, int sampleRate = AudioFormat.SampleRate)
    {
        if (curve == SweepCurve.Exponential && (from <= 0 || to <= 0))
            throw new ArgumentOutOfRangeException(nameof(from), "An exponential sweep needs frequencies above 0.");
        int n = SampleCount(seconds, sampleRate);
        var samples = new float[n];
        var rng = new NoiseSource(seed);
        double phase = 0;
        float held = rng.Next();
        double span = Math.Max(1, n - 1);
        double ratio = curve == SweepCurve.Exponential ? to / (double)from : 0;
        for (int i = 0; i < n; i++)
        {
            double u = i / span;
            double f = curve == SweepCurve.Exponential ? from * Math.Pow(ratio, u) : from + (to - from) * u;
            float s;
            switch (wave)
            {
                case Waveform.Sine: s = (float)Math.Sin(2 * Math.PI * phase); break;
                case Waveform.Square: s = phase < 0.5 ? 1f : -1f; break;
                case Waveform.Triangle:
                    s = (float)(phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4);
                    break;
                case Waveform.Saw: s = (float)(phase < 0.5 ? 2 * phase : 2 * phase - 2); break;
                case Waveform.Noise: s = f > 0 ? held : rng.Next(); break;
                default: throw new ArgumentOutOfRangeException(nameof(wave), wave, null);
            }
            samples[i] = s * amplitude;
            phase += f / sampleRate;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                if (wave == Waveform.Noise) held = rng.Next();
            }
        }
        return new Signal(samples, sampleRate);
    }

    /// <summary>White noise.</summary>
    public static Signal Noise(float seconds, float amplitude = 1f, int seed = 1, int sampleRate = AudioFormat.SampleRate)
        => Tone(Waveform.Noise, 0f, seconds, amplitude, seed, sampleRate);

    /// <summary>The parts one after another.</summary>
    public static Signal Concat(params Signal[] parts)
    {
        if (parts.Length == 0) return Silence(0);
        int rate = SameRate(parts);
        var samples = new float[parts.Sum(p => p.SampleCount)];
        int at = 0;
        foreach (var p in parts)
        {
            Array.Copy(p.Samples, 0, samples, at, p.SampleCount);
            at += p.SampleCount;
        }
        return new Signal(samples, rate);
    }

    /// <summary>The parts summed, all starting at 0; as long as the longest.</summary>
    public static Signal Mix(params Signal[] parts)
    {
        if (parts.Length == 0) return Silence(0);
        int rate = SameRate(parts);
        var samples = new float[parts.Max(p => p.SampleCount)];
        foreach (var p in parts)
            for (int i = 0; i < p.SampleCount; i++) samples[i] += p.Samples[i];
        return new Signal(samples, rate);
    }

    internal static int SampleCount(float seconds, int sampleRate)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Length must be finite and not negative.");
        return (int)Math.Round(seconds * (double)sampleRate);
    }

    internal static int SameRate(IReadOnlyList<Signal> parts)
    {
        int rate = parts[0].SampleRate;
        foreach (var p in parts)
            if (p.SampleRate != rate) throw new ArgumentException("Signals of different sample rates cannot be joined.");
        return rate;
    }
}

/// <summary>Xorshift noise: the same seed gives the same noise on every machine and runtime.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed)
    {
        _state = (uint)seed * 2654435761u;
        if (_state == 0) _state = 0x9E3779B9u;
    }

    /// <summary>A level in −1..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (float)(_state / (double)uint.MaxValue * 2.0 - 1.0);
    }
}
