namespace Pelloran.Engine.Audio;

/// <summary>The engine's one sound format: mono, 16-bit, 44.1 kHz.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;
    public const int BitsPerSample = 16;
    public const int Channels = 1;
}

/// <summary>
/// A mono sound held in memory. Samples are floats in −1..1 so clips can be mixed and
/// measured; <see cref="ToPcm16"/> gives the 16-bit form that backends and WAV files use.
/// </summary>
public sealed class AudioClip
{
    private short[]? _pcm;

    public AudioClip(string name, float[] samples, int sampleRate = AudioFormat.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Builds a clip from 16-bit samples (as read from a WAV file).</summary>
    public static AudioClip FromPcm16(string name, short[] pcm, int sampleRate = AudioFormat.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        var samples = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) samples[i] = pcm[i] / 32767f;
        var clip = new AudioClip(name, samples, sampleRate) { _pcm = pcm };
        return clip;
    }

    public string Name { get; }

    /// <summary>Mono samples in −1..1. Treat as read-only once the clip is playing.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)((double)Samples.Length / SampleRate);

    /// <summary>16-bit samples, clamped and rounded; computed once.</summary>
    public short[] ToPcm16()
    {
        if (_pcm != null) return _pcm;
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm16(Samples[i]);
        _pcm = pcm;
        return pcm;
    }

    internal static short ToPcm16(float s)
    {
        if (float.IsNaN(s)) return 0;
        double v = Math.Round(Math.Clamp(s, -1f, 1f) * 32767.0);
        return (short)v;
    }

    public override string ToString() => $"{Name} ({Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}
