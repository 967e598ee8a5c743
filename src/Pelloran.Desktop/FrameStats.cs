using System.Globalization;

namespace Pelloran.Desktop;

/// <summary>
/// Frame times of a benchmark run. A frame's interval is start to start, pacing included; its work is the
/// same frame without the wait for the frame rate (what it would take uncapped), split into logic, draw
/// submission and the buffer swap.
/// </summary>
internal sealed class FrameStats
{
    private readonly double[] _interval, _work;
    private double _logic, _draw, _swap;
    private int _count;
    private long _bytes, _meshDraws;

    public FrameStats(int frames)
    {
        _interval = new double[frames]; _work = new double[frames];
    }

    public bool Full => _count == _interval.Length;

    public void Add(double intervalMs, double logicMs, double drawMs, double swapMs, long bytes, int meshDraws)
    {
        if (Full) return;
        _interval[_count] = intervalMs;
        _work[_count] = logicMs + drawMs + swapMs;
        _logic += logicMs; _draw += drawMs; _swap += swapMs;
        _bytes += bytes;
        _meshDraws += meshDraws;
        _count++;
    }

    public string Report(int collections)
    {
        var f = Sorted(_interval);
        var w = Sorted(_work);
        double total = 0, work = 0;
        for (var i = 0; i < _count; i++) { total += _interval[i]; work += _work[i]; }
        var mean = _count == 0 ? 0 : total / _count;
        var workMean = _count == 0 ? 0 : work / _count;
        double Share(double part) => work > 0 ? part / work : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {_count}: {1000 / Math.Max(mean, 1e-9):0.0} fps, mean {mean:0.00} ms, p50 {Pct(f, 0.5):0.00} ms, p99 {Pct(f, 0.99):0.00} ms, max {Pct(f, 1):0.00} ms; " +
            $"uncapped mean {workMean:0.00} ms, p50 {Pct(w, 0.5):0.00} ms, p99 {Pct(w, 0.99):0.00} ms (logic {Share(_logic):P1}, draw {Share(_draw):P1}, swap {Share(_swap):P1}); " +
            $"{(_count == 0 ? 0 : _bytes / _count)} B/frame, {collections} collections, {(_count == 0 ? 0 : (double)_meshDraws / _count):0.0} mesh draws a frame");
    }

    private double[] Sorted(double[] values)
    {
        var a = values.AsSpan(0, _count).ToArray();
        Array.Sort(a);
        return a;
    }

    private static double Pct(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
