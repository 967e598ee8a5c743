using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>
/// Queries against the colliders of the current host, at their current transforms. Masks select named layers
/// (<see cref="LayerMask"/>); with no mask every layer but "IgnoreRaycast" counts. Buffered forms fill nearest first
/// and return how many they wrote.
/// </summary>
public static class Physics
{
    /// <summary>Whether queries given <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool QueriesHitTriggers
    {
        get => EngineHost.Of("Physics." + nameof(QueriesHitTriggers)).QueriesHitTriggers;
        set => EngineHost.Of("Physics." + nameof(QueriesHitTriggers)).QueriesHitTriggers = value;
    }

    private const float Infinity = float.PositiveInfinity;

    [ThreadStatic] private static List<Collider>? _scratchColliders;
    [ThreadStatic] private static List<WorldShape>? _scratchShapes;
    [ThreadStatic] private static List<RaycastHit>? _scratchHits;
    [ThreadStatic] private static List<(float, Collider)>? _scratchNear;

    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<(float, Collider)> ByNear = (a, b) => a.Item1.CompareTo(b.Item1);

    // ---------------- rays ----------------

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, triggers);

    /// <summary>Whether any collider lies along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        int count = Gather(layerMask, triggers, false, out var cols, out var shapes);
        for (int i = 0; i < count; i++)
        {
            var c = cols[i];
            var shape = shapes[i];
            if (ShapeRaycast.Shape(ray.Origin, ray.Direction, shape, best, out var h) && (!found || h.Distance < best))
            {
                best = h.Distance;
                hit = ToHit(c, h);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider along the ray, one hit each, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = CollectRayHits(ray, 0f, maxDistance, layerMask, triggers);
        return hits.ToArray();
    }

    /// <summary>The nearest <c>results.Length</c> colliders along the ray, nearest first; returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Fill(CollectRayHits(ray, 0f, maxDistance, layerMask, triggers), results);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(new Ray(origin, direction), results, maxDistance, layerMask, triggers);

    // ---------------- sphere casts ----------------

    /// <summary>
    /// The first collider a sphere meets when swept along the ray. A collider the sphere already touches is hit at
    /// distance 0, at its nearest point.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(new Ray(origin, direction), radius, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = CollectRayHits(ray, radius, maxDistance, layerMask, triggers);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    /// <summary>Every collider the swept sphere meets, one hit each, nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CollectRayHits(ray, radius, maxDistance, layerMask, triggers).ToArray();

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(new Ray(origin, direction), radius, maxDistance, layerMask, triggers);

    /// <summary>The nearest <c>results.Length</c> colliders the swept sphere meets, nearest first; returns the count.</summary>
    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Fill(CollectRayHits(ray, radius, maxDistance, layerMask, triggers), results);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = Infinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCastNonAlloc(new Ray(origin, direction), radius, results, maxDistance, layerMask, triggers);

    // ---------------- overlaps ----------------

    /// <summary>Every collider touching the sphere, nearest first.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var near = CollectOverlaps(position, radius, layerMask, triggers);
        var result = new Collider[near.Count];
        for (int i = 0; i < near.Count; i++) result[i] = near[i].Item2;
        return result;
    }

    /// <summary>The nearest <c>results.Length</c> colliders touching the sphere, nearest first; returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var near = CollectOverlaps(position, radius, layerMask, triggers);
        int n = Math.Min(near.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = near[i].Item2;
        return n;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int count = Gather(layerMask, triggers, false, out _, out var shapes);
        for (int i = 0; i < count; i++)
            if (ShapeOverlap.Sphere(position, radius, shapes[i])) return true;
        return false;
    }

    // ---------------- 2D ----------------

    /// <summary>
    /// The first 2D collider on the named layer along a ray in the XY plane. A ray that starts inside a
    /// collider hits it at its origin, distance 0.
    /// </summary>
    public static RaycastHit2D Raycast2D(Vector2 origin, Vector2 direction, string layer) =>
        Raycast2D(origin, direction, Infinity, 1 << LayerMask.NameToLayer(layer));

    /// <summary>The first 2D collider along a ray in the XY plane; see <see cref="Raycast2D(Vector2, Vector2, string)"/>.</summary>
    public static RaycastHit2D Raycast2D(Vector2 origin, Vector2 direction, float maxDistance = Infinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        // A camera looking straight along z leaves no xy direction; the ray then still finds what contains its origin.
        float len = direction.Length();
        var d = len > 0f ? direction / len : Vector2.Zero;
        RaycastHit2D best = default;
        float bestT = maxDistance;
        int count = Gather(layerMask, QueryTriggerInteraction.UseGlobal, true, out var cols, out var shapes);
        for (int i = 0; i < count; i++)
        {
            var c = cols[i];
            var shape = shapes[i];
            if (ShapeRaycast.Shape2D(origin, d, shape, bestT, out float t, out var n) && (!best || t < bestT))
            {
                bestT = t;
                best = new RaycastHit2D(c, origin + d * t, n, t);
            }
        }
        return best;
    }

    // ---------------- shared ----------------

    private static List<RaycastHit> CollectRayHits(Ray ray, float radius, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        var hits = _scratchHits ??= new List<RaycastHit>();
        hits.Clear();
        int count = Gather(layerMask, triggers, false, out var cols, out var shapes);
        for (int i = 0; i < count; i++)
        {
            var c = cols[i];
            var shape = shapes[i];
            bool ok = radius > 0f
                ? SweepIntersect.Shape(ray.Origin, ray.Direction, radius, shape, maxDistance, out var h)
                : ShapeRaycast.Shape(ray.Origin, ray.Direction, shape, maxDistance, out h);
            if (ok) hits.Add(ToHit(c, h));
        }
        hits.Sort(ByDistance);
        return hits;
    }

    private static List<(float, Collider)> CollectOverlaps(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        var near = _scratchNear ??= new List<(float, Collider)>();
        near.Clear();
        int count = Gather(layerMask, triggers, false, out var cols, out var shapes);
        for (int i = 0; i < count; i++)
            if (ShapeOverlap.Sphere(position, radius, shapes[i]))
                near.Add((ShapeOverlap.DistanceSquared(position, shapes[i]), cols[i]));
        near.Sort(ByNear);
        return near;
    }

    private static int Fill(List<RaycastHit> hits, RaycastHit[] results)
    {
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    private static RaycastHit ToHit(Collider c, in ShapeHit h) => new()
    {
        Collider = c,
        Point = h.Point,
        Normal = h.Normal,
        Distance = h.Distance,
        TextureCoord = h.TextureCoord,
    };

    /// <summary>Fills the scratch lists with the live colliders that pass the mask and trigger filter, and their world shapes.</summary>
    private static int Gather(int layerMask, QueryTriggerInteraction triggers, bool is2D, out List<Collider> colliders, out List<WorldShape> shapes)
    {
        colliders = _scratchColliders ??= new List<Collider>();
        shapes = _scratchShapes ??= new List<WorldShape>();
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            colliders.Clear();
            shapes.Clear();
            return 0;
        }
        bool hitTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        world.CollectLive(colliders, shapes);
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (shapes[i].Is2D != is2D) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << LayerMask.NameToLayer(c.GameObject.Layer))) == 0) continue;
            colliders[n] = c;
            shapes[n] = shapes[i];
            n++;
        }
        colliders.RemoveRange(n, colliders.Count - n);
        shapes.RemoveRange(n, shapes.Count - n);
        return n;
    }
}
