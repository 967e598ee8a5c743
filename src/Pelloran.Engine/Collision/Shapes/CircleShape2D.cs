using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>A circle in the XY plane.</summary>
internal readonly record struct CircleShape2D(Vector2 Center, float Radius)
{
    public Aabb Bounds => Flat.Bounds(Center - new Vector2(Radius), Center + new Vector2(Radius));
}
