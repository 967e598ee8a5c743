using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

internal static class Flat
{
    // 2D shapes span every depth, so the broad phase compares them on x and y only.
    public static Aabb Bounds(Vector2 min, Vector2 max) =>
        new(new Vector3(min, float.MinValue), new Vector3(max, float.MaxValue));
}
