/*
 * Holds a box as two corners stored as given; Intersects relies on Min not exceeding Max on any
 * axis.
 */
using System.Numerics;

namespace Pelloran.Engine;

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

    /// <summary>
    /// Ranges are closed and must overlap on all three axes, so touching counts: 0..1 meets 1..2.
    /// </summary>
    public bool Intersects(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Aabb Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));
}
