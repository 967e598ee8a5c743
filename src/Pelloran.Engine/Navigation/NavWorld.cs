using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelloran.Engine.Navigation;

/// <summary>
/// The host's navigation: the grid built from the counting surfaces and obstacles, the path search,
/// and the agents it steps in the navigation slot. Changes are patched before the next query or step.
/// </summary>
public sealed class NavWorld
{
    readonly List<NavVolume> _surfaces = new();
    readonly List<NavVolume> _obstacles = new();
    readonly List<NavAgent> _agents = new();
    readonly List<NavBox> _surfaceBoxes = new();
    readonly List<NavBox> _obstacleBoxes = new();
    readonly List<(float MinX, float MinZ, float MaxX, float MaxZ)> _dirty = new();
    bool _needsBuild = true;

    readonly EngineHost _host;
    // Volumes told of a move or change since the grid last looked. Told of none, and with nothing switched,
    // destroyed or re-parented since (the host's live version) or added, the grid has nothing to look at.
    readonly List<NavVolume> _told = new();
    int _scannedLive = -1;
    bool _scanAll = true;

    NavWorld(EngineHost host)
    {
        _host = host;
        Grid = new NavGrid();
        Finder = new NavPathfinder(Grid);
        host.Register(FramePhase.Navigation, Step);
    }

    /// <summary>The running host's navigation, created on first use.</summary>
    public static NavWorld Get() =>
        (EngineHost.Current ?? throw new InvalidOperationException("navigation needs a running EngineHost")).GetSystem(h => new NavWorld(h));

    internal static NavWorld? Find() => EngineHost.Current?.FindSystem<NavWorld>();

    public NavGrid Grid { get; }

    internal NavPathfinder Finder { get; }

    /// <summary>Rises each time the grid is rebuilt or patched.</summary>
    public int GridVersion { get; private set; }

    internal IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Rebuilds the whole grid now.</summary>
    public void Bake()
    {
        _needsBuild = true;
        Refresh();
    }

    /// <summary>Brings the grid up to date with every surface and obstacle that moved, changed or toggled.</summary>
    public void Refresh()
    {
        // Looked at in full, in list order, whenever one was told: the patches then come in the same order.
        if (_scanAll || _told.Count > 0 || _host.LiveVersion != _scannedLive)
        {
            ForgetTold();
            Scan(_surfaces);
            Scan(_obstacles);
            _scanAll = false;
            _scannedLive = _host.LiveVersion;
        }
        if (_needsBuild)
        {
            Collect();
            Grid.Build(CollectionsMarshal.AsSpan(_surfaceBoxes), CollectionsMarshal.AsSpan(_obstacleBoxes));
            _needsBuild = false;
            _dirty.Clear();
            GridVersion++;
        }
        else if (_dirty.Count > 0)
        {
            Collect();
            var surfaces = CollectionsMarshal.AsSpan(_surfaceBoxes);
            var obstacles = CollectionsMarshal.AsSpan(_obstacleBoxes);
            // Many changes at once (a scene's first frame places hundreds of things) overlap in their reach:
            // past the cost of one pass over the whole grid, that pass is cheaper, and its cells come out the same.
            long cost = 0;
            foreach (var (minX, minZ, maxX, maxZ) in _dirty) cost += Grid.PatchCost(minX, minZ, maxX, maxZ);
            if (cost >= Grid.RefillCost) Grid.Refill(surfaces, obstacles);
            else foreach (var (minX, minZ, maxX, maxZ) in _dirty) Grid.Patch(minX, minZ, maxX, maxZ, surfaces, obstacles);
            _dirty.Clear();
            GridVersion++;
        }
    }

    /// <summary>Path from one point to another for an agent of the given radius, into a reusable path.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, float radius, NavPath path)
    {
        Refresh();
        return Finder.CalculatePath(from, to, radius, path);
    }

    /// <summary>Nearest walkable point within a distance.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit)
    {
        Refresh();
        if (Grid.TryFindNearest(position, maxDistance, maxDistance, 0f, out _, out var p))
        {
            float d = Vector3.Distance(p, position);
            if (d <= maxDistance)
            {
                hit = new NavHit(p, d);
                return true;
            }
        }
        hit = new NavHit(position, float.PositiveInfinity);
        return false;
    }

    /// <summary>Nearest walkable point within the warp reach (1 u across, 2 u up or down).</summary>
    internal bool TryWarpPoint(Vector3 position, out Vector3 point) =>
        TryWarpPoint(position, NavDefaults.SampleHorizontal, 0f, out point);

    /// <summary>Nearest point within <paramref name="maxHorizontal"/> across whose clearance is at least <paramref name="minClearance"/>.</summary>
    internal bool TryWarpPoint(Vector3 position, float maxHorizontal, float minClearance, out Vector3 point)
    {
        Refresh();
        return Grid.TryFindNearest(position, maxHorizontal, NavDefaults.SampleVertical, minClearance, out _, out point);
    }

    internal void Add(NavVolume v)
    {
        var list = v.IsSurface ? _surfaces : _obstacles;
        if (list.Contains(v)) return;
        list.Add(v);
        v.Applied = false;
        v.World = this;
        v.Transform.Watch(v);
        _scanAll = true;
    }

    internal void Remove(NavVolume v)
    {
        var list = v.IsSurface ? _surfaces : _obstacles;
        if (!list.Remove(v)) return;
        Leave(v);
        Forget(v);
    }

    internal void Told(NavVolume v) => _told.Add(v);

    void Leave(NavVolume v)
    {
        v.World = null;
        v.Transform.Unwatch(v);
    }

    void ForgetTold()
    {
        foreach (var v in _told) v.Told = false;
        _told.Clear();
    }

    internal void Add(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Remove(NavAgent a) => _agents.Remove(a);

    void Forget(NavVolume v)
    {
        if (!v.Applied) return;
        v.Applied = false;
        _dirty.Add((v.AppliedMin.X, v.AppliedMin.Z, v.AppliedMax.X, v.AppliedMax.Z));
    }

    void Scan(List<NavVolume> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var v = list[i];
            if (!v.IsAlive())
            {
                // Destroyed but not yet torn down: it stops counting at once.
                list.RemoveAt(i);
                Leave(v);
                Forget(v);
                continue;
            }
            Look(v);
        }
    }

    /// <summary>Marks the volume's old and new regions for patching if its box changed.</summary>
    void Look(NavVolume v)
    {
        var t = v.Transform;
        int version = t.RefreshedVersion;
        if (v.Applied && version == v.SeenTransform && v.ConfigVersion == v.SeenConfig) return;
        var m = t.LocalToWorldMatrix;
        v.SeenTransform = version;
        v.SeenConfig = v.ConfigVersion;
        var box = v.CurrentBox(m);
        if (v.Applied && box.Equals(v.AppliedBox)) return;
        Forget(v);
        var (lo, hi) = box.WorldBounds();
        v.Applied = true;
        v.AppliedBox = box;
        v.AppliedMin = lo;
        v.AppliedMax = hi;
        // New ground beyond the grid's edge needs a bigger grid.
        if (v.IsSurface && !Grid.Covers(lo.X, lo.Z, hi.X, hi.Z)) _needsBuild = true;
        else _dirty.Add((lo.X, lo.Z, hi.X, hi.Z));
    }

    void Collect()
    {
        _surfaceBoxes.Clear();
        _obstacleBoxes.Clear();
        foreach (var s in _surfaces) if (s.Applied) _surfaceBoxes.Add(s.AppliedBox);
        foreach (var o in _obstacles) if (o.Applied) _obstacleBoxes.Add(o.AppliedBox);
    }

    void Step()
    {
        Refresh();
        float dt = Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsAlive()) a.Step(this, dt);
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsAlive()) a.Separate(_agents, Grid);
        }
    }
}
