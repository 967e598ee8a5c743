using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>
/// The walkability grid: square cells over the union of the walkable surfaces, each with a height,
/// a blocked flag from the carving obstacles and a clearance (distance to the nearest unwalkable cell).
/// </summary>
public sealed class NavGrid
{
    // Distances are stored up to the cap, so a change can only reach this many cells away.
    static readonly int ClearanceReach = (int)MathF.Ceiling(NavDefaults.MaxClearance / NavDefaults.CellSize + 0.5f);
    const double Far = 1e18;
    // Points placed inside a cell keep this far from its high edges, which belong to the next cell.
    const float Inset = 1e-3f;

    float[] _height = [];
    float[] _clearance = [];
    bool[] _blocked = [];
    double[] _columnPass = [];
    double[] _line = [];
    double[] _lineOut = [];
    double[] _breaks = [];
    int[] _hull = [];
    int _firstX, _firstZ;

    /// <summary>Edge of one cell in world units.</summary>
    public float CellSize => NavDefaults.CellSize;

    /// <summary>Cells along x, a ring of never-walkable cells included.</summary>
    public int Width { get; private set; }

    /// <summary>Cells along z, a ring of never-walkable cells included.</summary>
    public int Depth { get; private set; }

    public int CellCount => Width * Depth;

    /// <summary>Changes whenever the grid is rebuilt with a new size, so pooled buffers know to grow.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Changes whenever any cell may have changed (a build or a patch).</summary>
    public int ContentVersion { get; private set; }

    /// <summary>World x of the grid's low edge.</summary>
    public float OriginX => _firstX * CellSize;

    /// <summary>World z of the grid's low edge.</summary>
    public float OriginZ => _firstZ * CellSize;

    /// <summary>Rebuilds the whole grid, sized to the union of the surfaces.</summary>
    public void Build(ReadOnlySpan<NavBox> surfaces, ReadOnlySpan<NavBox> obstacles)
    {
        if (surfaces.Length == 0)
        {
            Resize(0, 0, 0, 0);
            ContentVersion++;
            return;
        }
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (ref readonly var s in surfaces)
        {
            var (lo, hi) = s.WorldBounds();
            minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Z);
            maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Z);
        }
        int firstX = (int)MathF.Floor(minX / CellSize) - 1;
        int firstZ = (int)MathF.Floor(minZ / CellSize) - 1;
        int endX = (int)MathF.Ceiling(maxX / CellSize) + 1;
        int endZ = (int)MathF.Ceiling(maxZ / CellSize) + 1;
        Resize(firstX, firstZ, endX - firstX, endZ - firstZ);
        Rasterize(0, 0, Width, Depth, surfaces, obstacles);
        UpdateClearance(0, 0, Width, Depth);
        ContentVersion++;
    }

    /// <summary>True when a world rectangle lies inside the walkable part of the grid, so a patch can cover it.</summary>
    public bool Covers(float minX, float minZ, float maxX, float maxZ)
    {
        if (CellCount == 0) return false;
        return minX >= OriginX + CellSize && minZ >= OriginZ + CellSize
            && maxX <= OriginX + (Width - 1) * CellSize && maxZ <= OriginZ + (Depth - 1) * CellSize;
    }

    /// <summary>Recomputes the cells under a world rectangle and the clearance around them.</summary>
    public void Patch(float minX, float minZ, float maxX, float maxZ, ReadOnlySpan<NavBox> surfaces, ReadOnlySpan<NavBox> obstacles)
    {
        if (CellCount == 0) return;
        int x0 = Math.Max(0, CellX(minX) - 1), z0 = Math.Max(0, CellZ(minZ) - 1);
        int x1 = Math.Min(Width, CellX(maxX) + 2), z1 = Math.Min(Depth, CellZ(maxZ) + 2);
        if (x0 >= x1 || z0 >= z1) return;
        Rasterize(x0, z0, x1, z1, surfaces, obstacles);
        UpdateClearance(x0, z0, x1, z1);
        ContentVersion++;
    }

    /// <summary>
    /// The same as patching every changed part, for when they are many: the cells are worked out again in place
    /// (the grid keeps its size), once, rather than once for each part and again where their reach overlaps.
    /// </summary>
    public void Refill(ReadOnlySpan<NavBox> surfaces, ReadOnlySpan<NavBox> obstacles)
    {
        if (CellCount == 0) return;
        Rasterize(0, 0, Width, Depth, surfaces, obstacles);
        UpdateClearance(0, 0, Width, Depth);
        ContentVersion++;
    }

    /// <summary>Cells the clearance passes of a patch of this world rectangle go through.</summary>
    public long PatchCost(float minX, float minZ, float maxX, float maxZ)
    {
        if (CellCount == 0) return 0;
        int x0 = Math.Max(0, CellX(minX) - 1), z0 = Math.Max(0, CellZ(minZ) - 1);
        int x1 = Math.Min(Width, CellX(maxX) + 2), z1 = Math.Min(Depth, CellZ(maxZ) + 2);
        return x0 >= x1 || z0 >= z1 ? 0 : ClearanceCost(x0, z0, x1, z1);
    }

    /// <summary>Cells the clearance passes of <see cref="Refill"/> go through.</summary>
    public long RefillCost => ClearanceCost(0, 0, Width, Depth);

    /// <summary>Cells the clearance passes went through since the grid was made.</summary>
    internal long ClearanceCellsWorked { get; private set; }

    long ClearanceCost(int x0, int z0, int x1, int z1)
    {
        int r = ClearanceReach;
        long oz = Math.Min(Depth, z1 + r) - Math.Max(0, z0 - r);
        long sx = Math.Min(Width, x1 + 2 * r) - Math.Max(0, x0 - 2 * r);
        long sz = Math.Min(Depth, z1 + 2 * r) - Math.Max(0, z0 - 2 * r);
        return sx * sz + oz * sx;   // columns over the source window, then rows over the output window
    }

    public int CellX(float x) => (int)MathF.Floor(x / CellSize) - _firstX;

    public int CellZ(float z) => (int)MathF.Floor(z / CellSize) - _firstZ;

    /// <summary>Index of the cell under a world point, or -1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return cx < 0 || cz < 0 || cx >= Width || cz >= Depth ? -1 : cz * Width + cx;
    }

    public bool IsWalkable(int cell) => _clearance[cell] > 0f;

    /// <summary>Distance from the cell's centre to the nearest unwalkable cell, capped; 0 when unwalkable.</summary>
    public float Clearance(int cell) => _clearance[cell];

    /// <summary>Walking height of the cell, NaN where no surface lies.</summary>
    public float Height(int cell) => _height[cell];

    public bool IsBlocked(int cell) => _blocked[cell];

    // Raw views for the path search's inner loop.
    internal float[] Clearances => _clearance;
    internal float[] Heights => _height;

    public Vector3 CellCenter(int cell)
    {
        int cx = cell % Width, cz = cell / Width;
        return new Vector3(OriginX + (cx + 0.5f) * CellSize, _height[cell], OriginZ + (cz + 0.5f) * CellSize);
    }

    /// <summary>The point of a cell nearest to a world point, at the cell's height.</summary>
    public Vector3 ClosestPointInCell(int cell, Vector3 p)
    {
        int cx = cell % Width, cz = cell / Width;
        float x0 = OriginX + cx * CellSize, z0 = OriginZ + cz * CellSize;
        return new Vector3(
            Math.Clamp(p.X, x0, x0 + CellSize - Inset),
            _height[cell],
            Math.Clamp(p.Z, z0, z0 + CellSize - Inset));
    }

    /// <summary>
    /// Finds the walkable point nearest to <paramref name="p"/> within a horizontal and a vertical reach
    /// on a cell whose clearance is at least <paramref name="minClearance"/>.
    /// </summary>
    public bool TryFindNearest(Vector3 p, float maxHorizontal, float maxVertical, float minClearance, out int cell, out Vector3 point)
    {
        cell = -1;
        point = p;
        if (CellCount == 0 || !(maxHorizontal >= 0f)) return false;
        float need = NeedFor(minClearance);
        int px = CellX(p.X), pz = CellZ(p.Z);
        int reach = (int)MathF.Ceiling(maxHorizontal / CellSize) + 1;
        float best = float.PositiveInfinity;
        float maxH2 = maxHorizontal * maxHorizontal;
        for (int ring = 0; ring <= reach; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away horizontally.
            float ringMin = MathF.Max(0, ring - 1) * CellSize;
            if (ringMin * ringMin > best || ringMin * ringMin > maxH2) break;
            int zLo = pz - ring, zHi = pz + ring;
            if (zHi < 0 || zLo >= Depth || px + ring < 0 || px - ring >= Width) continue;
            for (int cz = Math.Max(0, zLo); cz <= Math.Min(Depth - 1, zHi); cz++)
            {
                bool edgeRow = cz == zLo || cz == zHi;
                int step = edgeRow ? 1 : 2 * ring;
                for (int cx = px - ring; cx <= px + ring; cx += Math.Max(1, step))
                {
                    if (cx < 0 || cx >= Width) continue;
                    int c = cz * Width + cx;
                    if (_clearance[c] < need) continue;
                    float dy = _height[c] - p.Y;
                    if (MathF.Abs(dy) > maxVertical) continue;
                    var q = ClosestPointInCell(c, p);
                    float dx = q.X - p.X, dz = q.Z - p.Z;
                    float h2 = dx * dx + dz * dz;
                    if (h2 > maxH2) continue;
                    float d2 = h2 + dy * dy;
                    if (d2 < best)
                    {
                        best = d2;
                        cell = c;
                        point = q;
                    }
                }
            }
        }
        return cell >= 0;
    }

    /// <summary>Height of the walkable cell under a point, or <paramref name="fallback"/> off the walkable cells.</summary>
    public float HeightAt(float x, float z, float fallback)
    {
        int c = CellAt(x, z);
        return c >= 0 && _clearance[c] > 0f ? _height[c] : fallback;
    }

    /// <summary>The clearance a query of this radius needs; never below "walkable".</summary>
    internal static float NeedFor(float radius) =>
        MathF.Max(float.Epsilon, MathF.Min(radius, NavDefaults.MaxClearance) - 1e-4f);

    void Resize(int firstX, int firstZ, int width, int depth)
    {
        _firstX = firstX;
        _firstZ = firstZ;
        if (width != Width || depth != Depth)
        {
            Width = width;
            Depth = depth;
            int n = width * depth;
            _height = new float[n];
            _clearance = new float[n];
            _blocked = new bool[n];
            _columnPass = new double[n];
            int line = Math.Max(width, depth) + 1;
            _line = new double[line];
            _lineOut = new double[line];
            _breaks = new double[line + 1];
            _hull = new int[line];
        }
        LayoutVersion++;
    }

    // The grid's loops run first on a scene's load frame, long before tiering would optimise them: optimised from the start.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Rasterize(int x0, int z0, int x1, int z1, ReadOnlySpan<NavBox> surfaces, ReadOnlySpan<NavBox> obstacles)
    {
        for (int cz = z0; cz < z1; cz++)
        {
            for (int cx = x0; cx < x1; cx++)
            {
                int c = cz * Width + cx;
                _height[c] = float.NaN;
                _blocked[c] = false;
            }
        }
        foreach (ref readonly var s in surfaces) RasterizeSurface(in s, x0, z0, x1, z1);
        foreach (ref readonly var o in obstacles) RasterizeObstacle(in o, x0, z0, x1, z1);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void RasterizeSurface(in NavBox s, int x0, int z0, int x1, int z1)
    {
        var m = s.LocalToWorld;
        // The upper face in world terms: local top, or local bottom when the box is upside down.
        float faceY = s.Center.Y + (m.M22 >= 0 ? 0.5f : -0.5f) * s.Size.Y;
        float det = m.M11 * m.M33 - m.M31 * m.M13;
        if (MathF.Abs(det) < 1e-8f) return;
        float baseX = faceY * m.M21 + m.M41, baseZ = faceY * m.M23 + m.M43, baseY = faceY * m.M22 + m.M42;
        float hx = s.Size.X * 0.5f + 1e-4f, hz = s.Size.Z * 0.5f + 1e-4f;
        var (lo, hi) = s.WorldBounds();
        GetRange(lo, hi, x0, z0, x1, z1, out int ax, out int az, out int bx, out int bz);
        for (int cz = az; cz < bz; cz++)
        {
            float wz = OriginZ + (cz + 0.5f) * CellSize - baseZ;
            for (int cx = ax; cx < bx; cx++)
            {
                if (cx == 0 || cz == 0 || cx == Width - 1 || cz == Depth - 1) continue;
                float wx = OriginX + (cx + 0.5f) * CellSize - baseX;
                // Solve the face's local (x, z) that lands on this cell centre.
                float lx = (wx * m.M33 - wz * m.M31) / det;
                float lz = (m.M11 * wz - m.M13 * wx) / det;
                if (MathF.Abs(lx - s.Center.X) > hx || MathF.Abs(lz - s.Center.Z) > hz) continue;
                float y = lx * m.M12 + lz * m.M32 + baseY;
                int c = cz * Width + cx;
                if (float.IsNaN(_height[c]) || y > _height[c]) _height[c] = y;
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void RasterizeObstacle(in NavBox o, int x0, int z0, int x1, int z1)
    {
        var (lo, hi) = o.WorldBounds();
        GetRange(lo, hi, x0, z0, x1, z1, out int ax, out int az, out int bx, out int bz);
        if (ax >= bx || az >= bz || !Matrix4x4.Invert(o.LocalToWorld, out var inv)) return;
        float midY = (lo.Y + hi.Y) * 0.5f;
        float hx = o.Size.X * 0.5f, hz = o.Size.Z * 0.5f;
        for (int cz = az; cz < bz; cz++)
        {
            float wz = OriginZ + (cz + 0.5f) * CellSize;
            for (int cx = ax; cx < bx; cx++)
            {
                int c = cz * Width + cx;
                float h = _height[c];
                // Only what stands in the space an agent walks through carves: not a lid far above, not a slab below.
                if (float.IsNaN(h) || hi.Y < h - 0.05f || lo.Y > h + NavDefaults.AgentHeight) continue;
                var local = Vector3.Transform(new Vector3(OriginX + (cx + 0.5f) * CellSize, midY, wz), inv) - o.Center;
                bool inside = o.Shape == NavObstacleShape.Cylinder
                    ? (local.X * local.X) / (hx * hx) + (local.Z * local.Z) / (hz * hz) <= 1f
                    : MathF.Abs(local.X) <= hx && MathF.Abs(local.Z) <= hz;
                if (inside) _blocked[c] = true;
            }
        }
    }

    void GetRange(Vector3 lo, Vector3 hi, int x0, int z0, int x1, int z1, out int ax, out int az, out int bx, out int bz)
    {
        ax = Math.Max(x0, CellX(lo.X));
        az = Math.Max(z0, CellZ(lo.Z));
        bx = Math.Min(x1, CellX(hi.X) + 1);
        bz = Math.Min(z1, CellZ(hi.Z) + 1);
    }

    /// <summary>Exact Euclidean distance transform over the changed cells and everything within reach of them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void UpdateClearance(int x0, int z0, int x1, int z1)
    {
        ClearanceCellsWorked += ClearanceCost(x0, z0, x1, z1);
        int r = ClearanceReach;
        int ox0 = Math.Max(0, x0 - r), oz0 = Math.Max(0, z0 - r);
        int ox1 = Math.Min(Width, x1 + r), oz1 = Math.Min(Depth, z1 + r);
        int sx0 = Math.Max(0, x0 - 2 * r), sz0 = Math.Max(0, z0 - 2 * r);
        int sx1 = Math.Min(Width, x1 + 2 * r), sz1 = Math.Min(Depth, z1 + 2 * r);

        // Columns over the whole source window, then rows over the output window.
        int n = sz1 - sz0;
        for (int cx = sx0; cx < sx1; cx++)
        {
            for (int k = 0; k < n; k++)
            {
                int c = (sz0 + k) * Width + cx;
                _line[k] = Walkable(c) ? Far : 0;
            }
            Transform1D(n);
            for (int k = 0; k < n; k++) _columnPass[(sz0 + k) * Width + cx] = _lineOut[k];
        }
        n = sx1 - sx0;
        float cap = NavDefaults.MaxClearance;
        for (int cz = oz0; cz < oz1; cz++)
        {
            int row = cz * Width;
            for (int k = 0; k < n; k++) _line[k] = _columnPass[row + sx0 + k];
            Transform1D(n);
            for (int cx = ox0; cx < ox1; cx++)
            {
                int c = row + cx;
                _clearance[c] = Walkable(c)
                    ? MathF.Min(cap, ((float)Math.Sqrt(_lineOut[cx - sx0]) - 0.5f) * CellSize)
                    : 0f;
            }
        }
    }

    bool Walkable(int c) => !float.IsNaN(_height[c]) && !_blocked[c];

    // Felzenszwalb and Huttenlocher's lower envelope of parabolas: squared distance along one line.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Transform1D(int n)
    {
        var f = _line;
        var v = _hull;
        var z = _breaks;
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            // z[0] is minus infinity, so this stops at the first parabola at the latest.
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            double d = q - v[k];
            _lineOut[q] = d * d + f[v[k]];
        }
    }

    static double Meet(double[] f, int q, int p) => ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * (q - p));
}
