using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// 8-neighbour A* over a <see cref="NavGrid"/>, then line-of-sight smoothing that only crosses cells
/// with enough clearance. Buffers are pooled per grid size, so a query allocates nothing after warm-up.
/// </summary>
public sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;
    // A slight pull toward the goal breaks ties between equal paths without searching both.
    const float HeuristicWeight = 1.001f;


    readonly NavGrid _grid;
    int _layout = -1;
    int _query;
    int[] _stamp = [];
    int[] _parent = [];
    int[] _heapPos = [];
    float[] _g = [];
    float[] _f = [];
    int[] _heap = [];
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
        int reached = Search(searchStart, hasGoal ? goalCell : -1, to, need, out bool complete);

        var end = complete ? goalPoint : g.ClosestPointInCell(reached, to);
        int count = 0;
        for (int c = reached; c >= 0; c = _parent[c]) _chain[count++] = c;
        Array.Reverse(_chain, 0, count);
        Smooth(path, count, end, need);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return path.Status;
    }

    /// <summary>Runs A*; returns the goal when reached, else the explored cell nearest to the target.</summary>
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
            _parent[next] = current;
            _f[next] += cost - _g[next];
            _g[next] = cost;
            SiftUp(_heapPos[next]);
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
        _f = new float[n];
        _heap = new int[n];
        _chain = new int[n];
        _query = 0;
    }

    void Open(int cell, int parent, float g, float f)
    {
        _stamp[cell] = _query;
        _parent[cell] = parent;
        _g[cell] = g;
        _f[cell] = f;
        _heap[_heapCount] = cell;
        _heapPos[cell] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    int PopMin()
    {
        int top = _heap[0];
        _heapPos[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        int item = _heap[i];
        float key = _f[item];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int p = _heap[parent];
            if (_f[p] <= key) break;
            _heap[i] = p;
            _heapPos[p] = i;
            i = parent;
        }
        _heap[i] = item;
        _heapPos[item] = i;
    }

    void SiftDown(int i)
    {
        int item = _heap[i];
        float key = _f[item];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _f[_heap[child + 1]] < _f[_heap[child]]) child++;
            int c = _heap[child];
            if (_f[c] >= key) break;
            _heap[i] = c;
            _heapPos[c] = i;
            i = child;
        }
        _heap[i] = item;
        _heapPos[item] = i;
    }
}
