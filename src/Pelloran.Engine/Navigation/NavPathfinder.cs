using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>
/// 8-neighbour A* over a <see cref="NavGrid"/>, then line-of-sight smoothing that only crosses cells
/// with enough clearance. Buffers are pooled per grid size, so a query allocates nothing after warm-up.
/// </summary>
public sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;
    // A slight pull toward the goal: paths at most 5 % longer before smoothing, far fewer cells searched
    // where the many equal-cost 8-neighbour routes are blocked.
    const float HeuristicWeight = 1.05f;

    readonly NavGrid _grid;
    int _layout = -1;
    int _query;
    int[] _stamp = [];
    int[] _parent = [];
    int[] _heapPos = [];
    float[] _g = [];
    HeapEntry[] _heap = [];
    int[] _queue = [];
    readonly Regions[] _regions = [new(), new(), new(), new()];
    int _regionUse;
    int _heapCount;
    int[] _chain = [];

    public NavPathfinder(NavGrid grid) => _grid = grid;

    /// <summary>
    /// Computes a path from <paramref name="from"/> to <paramref name="to"/> for an agent of the given radius
    /// into <paramref name="path"/> and returns its status.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, float radius, NavPath path)
    {
        path.Clear();
        var g = _grid;
        if (!g.TryFindNearest(from, NavDefaults.SampleHorizontal, NavDefaults.SampleVertical, 0f, out int startCell, out var startPoint))
            return NavPathStatus.Invalid;
        EnsureBuffers();
        float need = NavGrid.NeedFor(radius);

        path.Add(startPoint);
        int searchStart = startCell;
        if (g.Clearance(startCell) < need)
        {
            // Standing too close to a wall for this radius: step out to the nearest roomy cell first.
            if (!g.TryFindNearest(startPoint, MathF.Max(radius, 0f) + 2f * g.CellSize, NavDefaults.SampleVertical, radius, out searchStart, out _))
            {
                path.Add(startPoint);
                path.Status = NavPathStatus.Partial;
                return path.Status;
            }
        }

        bool hasGoal = g.TryFindNearest(to, NavDefaults.SampleHorizontal, NavDefaults.SampleVertical, radius, out int goalCell, out var goalPoint);
        var labels = LabelsFor(need);
        int region = labels[searchStart];
        bool reachable = hasGoal && labels[goalCell] == region;
        // Out of reach: aim straight for the cell of this region nearest to the target instead of searching everything.
        int goal = reachable ? goalCell : NearestInRegion(labels, region, to, searchStart);
        int reached = Search(searchStart, goal, to, need, out bool complete);
        complete &= reachable;

        var end = complete ? goalPoint : g.ClosestPointInCell(reached, to);
        int count = 0;
        for (int c = reached; c >= 0; c = _parent[c]) _chain[count++] = c;
        Array.Reverse(_chain, 0, count);
        Smooth(path, count, end, need);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return path.Status;
    }

    /// <summary>Runs A*; returns the goal when reached, else the explored cell nearest to the target.</summary>
    // Like the grid's loops, first run on a scene's first frame, before tiering would optimise them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    int Search(int start, int goal, Vector3 target, float need, out bool complete)
    {
        var g = _grid;
        int width = g.Width;
        float cell = g.CellSize;
        _query++;
        if (_query == int.MaxValue)
        {
            Array.Clear(_stamp);
            _query = 1;
        }
        _heapCount = 0;
        int goalX = goal >= 0 ? goal % width : g.CellX(target.X);
        int goalZ = goal >= 0 ? goal / width : g.CellZ(target.Z);

        Open(start, -1, 0f, Heuristic(start % width, start / width, goalX, goalZ, cell));
        var clear = g.Clearances;
        var height = g.Heights;
        float maxStep = NavDefaults.MaxStepHeight;
        float diagonal = Diagonal * cell;
        int best = start;
        long bestDistance = long.MaxValue;
        complete = false;
        Span<int> offsets = [1, -1, width, -width];
        Span<bool> open = stackalloc bool[4];
        while (_heapCount > 0)
        {
            int current = PopMin();
            if (current == goal)
            {
                complete = true;
                return current;
            }
            int cx = current % width, cz = current / width;
            long ddx = cx - goalX, ddz = cz - goalZ;
            long d = ddx * ddx + ddz * ddz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = current;
            }
            float h = height[current];
            float gCurrent = _g[current];
            // The outer ring is never walkable, so neighbours of walkable cells stay inside the grid.
            for (int k = 0; k < 4; k++)
            {
                int next = current + offsets[k];
                open[k] = clear[next] >= need && MathF.Abs(height[next] - h) <= maxStep;
                if (open[k]) Relax(next, current, gCurrent, cell, height[next] - h, cx + (k == 0 ? 1 : k == 1 ? -1 : 0), cz + (k == 2 ? 1 : k == 3 ? -1 : 0), goalX, goalZ, cell);
            }
            // Diagonals only where both sides are open, so paths never cut a blocked corner.
            for (int k = 0; k < 4; k++)
            {
                int sx = k < 2 ? 0 : 1, sz = (k & 1) == 0 ? 2 : 3;
                if (!open[sx] || !open[sz]) continue;
                int next = current + offsets[sx] + offsets[sz];
                if (clear[next] < need || MathF.Abs(height[next] - h) > maxStep) continue;
                Relax(next, current, gCurrent, diagonal, height[next] - h, cx + (sx == 0 ? 1 : -1), cz + (sz == 2 ? 1 : -1), goalX, goalZ, cell);
            }
        }
        return best;
    }

    void Relax(int next, int current, float gCurrent, float run, float dh, int nx, int nz, int goalX, int goalZ, float cell)
    {
        bool seen = _stamp[next] == _query;
        if (seen && _heapPos[next] < 0) return;
        float cost = gCurrent + (dh == 0f ? run : MathF.Sqrt(run * run + dh * dh));
        if (!seen)
            Open(next, current, cost, cost + Heuristic(nx, nz, goalX, goalZ, cell));
        else if (cost < _g[next])
        {
            int at = _heapPos[next];
            _parent[next] = current;
            var entry = new HeapEntry(_heap[at].F + cost - _g[next], next);
            _g[next] = cost;
            SiftUp(at, entry);
        }
    }

    bool CanStep(int to, float fromHeight, float need) =>
        _grid.Clearance(to) >= need && MathF.Abs(_grid.Height(to) - fromHeight) <= NavDefaults.MaxStepHeight;

    static float Heuristic(int x, int z, int gx, int gz, float cell)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return HeuristicWeight * cell * (hi + (Diagonal - 1f) * lo);
    }

    /// <summary>Greedy string pulling over the cell chain: a corner stays only where the straight line is blocked.</summary>
    void Smooth(NavPath path, int count, Vector3 end, float need)
    {
        var anchor = path.Corners[0];
        int anchorIndex = -1, lastVisible = -1;
        while (true)
        {
            int j = NextTurn(lastVisible + 1, count);
            if (Visible(anchor, ChainPoint(j, count, end), need))
            {
                lastVisible = j;
                if (j == count - 1) break;
                continue;
            }
            // Blocked inside the run before this turn: find the farthest cell still in sight.
            int far = lastVisible;
            for (int t = lastVisible + 1; t < j; t++)
            {
                if (!Visible(anchor, ChainPoint(t, count, end), need)) break;
                far = t;
            }
            if (far <= anchorIndex) far = anchorIndex + 1;
            if (far == count - 1) break;
            anchor = ChainPoint(far, count, end);
            anchorIndex = lastVisible = far;
            path.Add(anchor);
        }
        path.Add(end);
    }

    Vector3 ChainPoint(int i, int count, Vector3 end) => i == count - 1 ? end : _grid.CellCenter(_chain[i]);

    /// <summary>First index at or after <paramref name="from"/> where the raw path turns, or the last index.</summary>
    int NextTurn(int from, int count)
    {
        for (int j = Math.Max(from, 1); j < count - 1; j++)
        {
            if (_chain[j] - _chain[j - 1] != _chain[j + 1] - _chain[j]) return j;
        }
        return count - 1;
    }

    /// <summary>
    /// True when every cell the segment crosses, after the one it starts in, has the clearance and
    /// no step between crossed cells is too high. Corner crossings check both side cells.
    /// </summary>
    internal bool Visible(Vector3 a, Vector3 b, float need)
    {
        var g = _grid;
        float cell = g.CellSize;
        float ax = (a.X - g.OriginX) / cell, az = (a.Z - g.OriginZ) / cell;
        float bx = (b.X - g.OriginX) / cell, bz = (b.Z - g.OriginZ) / cell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (x < 0 || z < 0 || x >= g.Width || z >= g.Depth) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = dx != 0 ? (sx > 0 ? x + 1 - ax : ax - x) * tdx : float.PositiveInfinity;
        float tz = dz != 0 ? (sz > 0 ? z + 1 - az : az - z) * tdz : float.PositiveInfinity;
        int width = g.Width;
        int current = z * width + x;
        float h = g.Height(current);
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                // Passing exactly through a corner touches both side cells.
                if (!CanStep(z * width + x + sx, h, need) || !CanStep((z + sz) * width + x, h, need)) return false;
                x += sx; z += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
            if (x < 0 || z < 0 || x >= g.Width || z >= g.Depth) return false;
            int next = z * width + x;
            if (!CanStep(next, h, need)) return false;
            current = next;
            h = g.Height(current);
        }
        // Rounding can end the walk a cell off; treat that as blocked rather than trust it.
        return x == ex && z == ez;
    }

    int[] LabelsFor(float need)
    {
        Regions? slot = null;
        foreach (var r in _regions)
        {
            if (r.Need == need) { slot = r; break; }
        }
        if (slot is null)
        {
            slot = _regions[0];
            foreach (var r in _regions) if (r.LastUse < slot.LastUse) slot = r;
            slot.Need = need;
            slot.Content = -1;
        }
        slot.LastUse = ++_regionUse;
        int n = _grid.CellCount;
        if (slot.Content == _grid.ContentVersion && slot.Labels.Length == n) return slot.Labels;
        if (slot.Labels.Length != n) slot.Labels = new int[n];
        Label(slot.Labels, need);
        slot.Content = _grid.ContentVersion;
        return slot.Labels;
    }

    /// <summary>Flood fill with the search's own moves: label 0 is closed, equal labels reach each other.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Label(int[] labels, float need)
    {
        var clear = _grid.Clearances;
        var height = _grid.Heights;
        int width = _grid.Width;
        float maxStep = NavDefaults.MaxStepHeight;
        Array.Clear(labels);
        Span<int> offsets = [1, -1, width, -width];
        Span<bool> open = stackalloc bool[4];
        int next = 0;
        for (int seed = 0; seed < labels.Length; seed++)
        {
            if (labels[seed] != 0 || clear[seed] < need) continue;
            int id = ++next;
            int head = 0, tail = 0;
            labels[seed] = id;
            _queue[tail++] = seed;
            while (head < tail)
            {
                int current = _queue[head++];
                float h = height[current];
                for (int k = 0; k < 4; k++)
                {
                    int c = current + offsets[k];
                    open[k] = clear[c] >= need && MathF.Abs(height[c] - h) <= maxStep;
                    if (open[k] && labels[c] == 0) { labels[c] = id; _queue[tail++] = c; }
                }
                for (int k = 0; k < 4; k++)
                {
                    int sx = k < 2 ? 0 : 1, sz = (k & 1) == 0 ? 2 : 3;
                    if (!open[sx] || !open[sz]) continue;
                    int c = current + offsets[sx] + offsets[sz];
                    if (labels[c] != 0 || clear[c] < need || MathF.Abs(height[c] - h) > maxStep) continue;
                    labels[c] = id;
                    _queue[tail++] = c;
                }
            }
        }
    }

    /// <summary>The cell of a region whose nearest point lies closest to the target, by rings around the target.</summary>
    int NearestInRegion(int[] labels, int region, Vector3 target, int fallback)
    {
        var g = _grid;
        int w = g.Width, d = g.Depth;
        int tx = g.CellX(target.X), tz = g.CellZ(target.Z);
        float cell = g.CellSize;
        int best = fallback;
        var q = g.ClosestPointInCell(fallback, target);
        float bestDistance = (q.X - target.X) * (q.X - target.X) + (q.Z - target.Z) * (q.Z - target.Z);
        int maxRing = Math.Max(Math.Max(Math.Abs(tx), Math.Abs(w - tx)), Math.Max(Math.Abs(tz), Math.Abs(d - tz)));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringMin = MathF.Max(0, ring - 1) * cell;
            if (ringMin * ringMin > bestDistance) break;
            int zLo = tz - ring, zHi = tz + ring;
            for (int cz = Math.Max(0, zLo); cz <= Math.Min(d - 1, zHi); cz++)
            {
                int step = cz == zLo || cz == zHi ? 1 : Math.Max(1, 2 * ring);
                int first = step == 1 ? Math.Max(0, tx - ring) : tx - ring;
                int last = step == 1 ? Math.Min(w - 1, tx + ring) : tx + ring;
                for (int cx = first; cx <= last; cx += step)
                {
                    if (cx < 0 || cx >= w) continue;
                    int c = cz * w + cx;
                    if (labels[c] != region) continue;
                    q = g.ClosestPointInCell(c, target);
                    float dist = (q.X - target.X) * (q.X - target.X) + (q.Z - target.Z) * (q.Z - target.Z);
                    if (dist < bestDistance)
                    {
                        bestDistance = dist;
                        best = c;
                    }
                }
            }
        }
        return best;
    }

    void EnsureBuffers()
    {
        if (_layout == _grid.LayoutVersion && _stamp.Length == _grid.CellCount) return;
        _layout = _grid.LayoutVersion;
        int n = _grid.CellCount;
        if (_stamp.Length == n) return;
        _stamp = new int[n];
        _parent = new int[n];
        _heapPos = new int[n];
        _g = new float[n];
        _heap = new HeapEntry[n];
        _chain = new int[n];
        _queue = new int[n];
        _query = 0;
    }

    void Open(int cell, int parent, float g, float f)
    {
        _stamp[cell] = _query;
        _parent[cell] = parent;
        _g[cell] = g;
        SiftUp(_heapCount++, new HeapEntry(f, cell));
    }

    int PopMin()
    {
        int top = _heap[0].Cell;
        _heapPos[top] = -1;
        if (--_heapCount > 0) SiftDown(0, _heap[_heapCount]);
        return top;
    }

    void SiftUp(int i, HeapEntry item)
    {
        var heap = _heap;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            var p = heap[parent];
            if (p.F <= item.F) break;
            heap[i] = p;
            _heapPos[p.Cell] = i;
            i = parent;
        }
        heap[i] = item;
        _heapPos[item.Cell] = i;
    }

    void SiftDown(int i, HeapEntry item)
    {
        var heap = _heap;
        int count = _heapCount;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heap[child + 1].F < heap[child].F) child++;
            var c = heap[child];
            if (c.F >= item.F) break;
            heap[i] = c;
            _heapPos[c.Cell] = i;
            i = child;
        }
        heap[i] = item;
        _heapPos[item.Cell] = i;
    }

    readonly record struct HeapEntry(float F, int Cell);

    /// <summary>Connected regions of the cells a radius may use, so unreachable targets need no exhaustive search.</summary>
    sealed class Regions
    {
        public float Need = -1f;
        public int Content = -1;
        public int LastUse;
        public int[] Labels = [];
    }
}
