using System.Numerics;
using System.Runtime.Intrinsics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>World axis-aligned bounds used by the broad phase.</summary>
internal readonly struct Aabb
{
    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }

    public static Aabb FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    // All three axes at once, without a branch each (the unused fourth lane is 0 on both sides).
    public bool Intersects(in Aabb other) =>
        Vector128.LessThanOrEqualAll(Min.AsVector128(), other.Max.AsVector128()) &&
        Vector128.GreaterThanOrEqualAll(Max.AsVector128(), other.Min.AsVector128());

    public Aabb Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    /// <summary>Whether the ray's first <paramref name="max"/> units pass through these bounds (starting inside counts).</summary>
    public bool IntersectsRay(Vector3 o, Vector3 d, float max)
    {
        float tmin = 0f, tmax = max;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = Min[i], hi = Max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }
}
