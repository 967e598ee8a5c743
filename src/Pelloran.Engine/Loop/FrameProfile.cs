using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pelloran.Engine.Loop;

/// <summary>Time spent in each slot of the frame over a run, summed; the loop fills it when a host has one.</summary>
public sealed class FrameProfile
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] _ticks = new long[Phases.Length];
    private readonly long[] _bytes = new long[Phases.Length];
    private long _mark, _bytesMark;

    /// <summary>Frames counted so far.</summary>
    public long Frames { get; private set; }

    internal void BeginFrame()
    {
        Frames++;
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Starts counting afresh (after a warm-up).</summary>
    public void Reset()
    {
        Frames = 0;
        Array.Clear(_ticks);
        Array.Clear(_bytes);
    }

    /// <summary>Charges the time since the last mark to <paramref name="phase"/>.</summary>
    internal void Mark(FramePhase phase)
    {
        // One clock read a mark: the next slot's time starts where this one's ends.
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - _mark;
        _mark = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)phase] += bytes - _bytesMark;
        _bytesMark = bytes;
    }

    /// <summary>Mean microseconds a frame spent in a slot.</summary>
    public double MeanMicroseconds(FramePhase phase) =>
        Frames == 0 ? 0 : _ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Frames;

    /// <summary>Managed bytes a slot allocated on the loop's thread over the counted frames.</summary>
    public long Bytes(FramePhase phase) => _bytes[(int)phase];

    /// <summary>Managed bytes every slot allocated on the loop's thread over the counted frames.</summary>
    public long TotalBytes { get { long t = 0; foreach (var b in _bytes) t += b; return t; } }

    /// <summary>The slots that allocated, with their bytes: "Input 1200 B, Animation 300 B".</summary>
    public string BytesReport()
    {
        var sb = new StringBuilder();
        foreach (var p in Phases)
        {
            if (_bytes[(int)p] == 0) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{p} {_bytes[(int)p]} B");
        }
        return sb.Length == 0 ? "none" : sb.ToString();
    }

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
