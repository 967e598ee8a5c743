using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>A world-space capsule: every point within <see cref="Radius"/> of the segment A..B.</summary>
internal readonly record struct CapsuleShape(Vector3 A, Vector3 B, float Radius)
{
    public Aabb Bounds => new(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius));
}
