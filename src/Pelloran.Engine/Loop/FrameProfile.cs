using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pelloran.Engine;

/// <summary>Time spent in each slot of the frame over a run, summed; the loop fills it when a host has one.</summary>
public sealed class FrameProfile
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] _ticks = new long[Phases.Length];
    private long _mark;

    /// <summary>Frames counted so far.</summary>
    public long Frames { get; private set; }

    internal void BeginFrame() { Frames++; _mark = Stopwatch.GetTimestamp(); }

    /// <summary>Charges the time since the last mark to <paramref name="phase"/>.</summary>
    internal void Mark(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - _mark;
        _mark = now;
    }

    /// <summary>Mean microseconds a frame spent in a slot.</summary>
    public double MeanMicroseconds(FramePhase phase) =>
        Frames == 0 ? 0 : _ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Frames;

    /// <summary>"total 12.3 µs: FixedStep 4.1, Update 2.0, ..." with the slots that took any time.</summary>
    public string Report()
    {
        double total = 0;
        foreach (var p in Phases) total += MeanMicroseconds(p);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{total:0.0} µs a frame:");
        var first = true;
        foreach (var p in Phases)
        {
            var us = MeanMicroseconds(p);
            if (us < 0.05) continue;
            sb.Append(first ? " " : ", ").Append(CultureInfo.InvariantCulture, $"{p} {us:0.0}");
            first = false;
        }
        return sb.ToString();
    }
}
