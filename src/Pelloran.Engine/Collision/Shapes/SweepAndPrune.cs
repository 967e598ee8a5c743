namespace Pelloran.Engine.Collision.Shapes;

/// <summary>
/// Broad phase: sorts bounds by their lowest x and sweeps once, reporting every pair whose bounds meet.
/// Buffers are kept between steps, so a steady scene allocates nothing.
/// </summary>
internal sealed class SweepAndPrune
{
    private readonly List<int> _order = new();
    private Aabb[] _bounds = Array.Empty<Aabb>();
    private readonly Comparison<int> _byMinX;

    public SweepAndPrune()
    {
        _byMinX = (a, b) =>
        {
            int c = _bounds[a].Min.X.CompareTo(_bounds[b].Min.X);
            return c != 0 ? c : a.CompareTo(b);
        };
    }

    /// <summary>Calls <paramref name="onPair"/> with (i, j), i &lt; j, for each pair of overlapping bounds.</summary>
    public void FindPairs(IReadOnlyList<Aabb> bounds, Action<int, int> onPair)
    {
        int n = bounds.Count;
        if (_bounds.Length < n)
            _bounds = new Aabb[Math.Max(n, _bounds.Length * 2)];
        for (int i = 0; i < n; i++) _bounds[i] = bounds[i];
        if (_order.Count == n)
        {
            // Mostly still from one step to the next: last step's order is nearly sorted, and an insertion
            // sort of it costs a pass. The order is total (x, then index), so the result is the same either way.
            for (int i = 1; i < n; i++)
            {
                int item = _order[i];
                int j = i - 1;
                while (j >= 0 && _byMinX(_order[j], item) > 0) { _order[j + 1] = _order[j]; j--; }
                _order[j + 1] = item;
            }
        }
        else
        {
            _order.Clear();
            for (int i = 0; i < n; i++) _order.Add(i);
            _order.Sort(_byMinX);
        }
        for (int a = 0; a < n; a++)
        {
            int ia = _order[a];
            ref readonly var ba = ref _bounds[ia];
            for (int b = a + 1; b < n; b++)
            {
                int ib = _order[b];
                ref readonly var bb = ref _bounds[ib];
                if (bb.Min.X > ba.Max.X)
                    break;
                if (ba.Intersects(bb))
                    onPair(Math.Min(ia, ib), Math.Max(ia, ib));
            }
        }
    }
}
