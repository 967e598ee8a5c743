/*
 * Stores a sphere and derives its bounding box by extending the radius along each axis.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>A world-space sphere.</summary>
internal readonly record struct SphereShape(Vector3 Center, float Radius)
{
    public Aabb Bounds => Aabb.FromCenterExtents(Center, new Vector3(Radius));
}
