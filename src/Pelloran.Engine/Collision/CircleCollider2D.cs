/*
 * Builds a world-space circle on request from a local offset and radius plus the transform's
 * current matrix, dropping z, while the setters call ShapeChanged so that a kept shape is placed
 * again.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>A circle in the XY plane following its transform.</summary>
public sealed class CircleCollider2D : Collider, IShapeCollider
{
    private float _radius = 0.5f;
    private Vector2 _offset;
    public CircleCollider2D() => PhysicsWorld.Track(this);

    public Vector2 Offset { get => _offset; set { _offset = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    ColliderState IShapeCollider.PhysicsState { get; } = new();

    bool IShapeCollider.TryGetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorldMatrix;
        var center = Vector3.Transform(new Vector3(Offset, 0f), m);
        // Uneven scale cannot make an ellipse here, so the larger one wins: radius 0.5 scaled by
        // (2, 3) becomes 1.5.
        float scale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        shape = WorldShape.OfCircle2D(new CircleShape2D(new Vector2(center.X, center.Y), MathF.Abs(Radius) * scale));
        return true;
    }
}
