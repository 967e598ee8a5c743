using System.Globalization;

namespace Pelloran.Desktop;

/// <summary>Frame times of a benchmark run, split into logic and draw.</summary>
internal sealed class FrameStats
{
    private readonly double[] _frame, _logic, _draw;
    private int _count;
    private long _drawBytes;

    public FrameStats(int frames)
    {
        _frame = new double[frames]; _logic = new double[frames]; _draw = new double[frames];
    }

    public void Add(double frameMs, double logicMs, double drawMs, long drawBytes)
    {
        if (_count == _frame.Length) return;
        _drawBytes += drawBytes;
        _frame[_count] = frameMs; _logic[_count] = logicMs; _draw[_count] = drawMs;
        _count++;
    }

    public string Report()
    {
        var f = _frame.AsSpan(0, _count).ToArray();
        Array.Sort(f);
        double Sum(double[] a) { double s = 0; for (var i = 0; i < _count; i++) s += a[i]; return s; }
        double Pct(double p) => f.Length == 0 ? 0 : f[Math.Min(f.Length - 1, (int)Math.Ceiling(p * f.Length) - 1)];
        var total = Sum(_frame);
        var mean = _count == 0 ? 0 : total / _count;
        var logic = total > 0 ? Sum(_logic) / total : 0;
        var draw = total > 0 ? Sum(_draw) / total : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {_count}: mean {mean:0.00} ms, p50 {Pct(0.5):0.00} ms, p99 {Pct(0.99):0.00} ms, {1000 / Math.Max(mean, 1e-9):0.0} fps, logic {logic:P1}, draw {draw:P1}, renderer {(_count == 0 ? 0 : _drawBytes / _count)} B/frame");
    }
}
