/*
 * Builds a world-space 2D box on request from a local offset and size plus the transform's current
 * matrix, while the setters call ShapeChanged so that a kept shape is placed again.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>A rectangle in the XY plane following its transform (position, z rotation and scale).</summary>
public sealed class BoxCollider2D : Collider, IShapeCollider
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;
    public BoxCollider2D() => PhysicsWorld.Track(this);

    public Vector2 Offset { get => _offset; set { _offset = value; ShapeChanged(); } }
    public Vector2 Size { get => _size; set { _size = value; ShapeChanged(); } }

    ColliderState IShapeCollider.PhysicsState { get; } = new();

    bool IShapeCollider.TryGetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorldMatrix;
        var center = Vector3.Transform(new Vector3(Offset, 0f), m);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        // A zero x scale would divide to NaN, so the axis falls back to world x. Size (2, 1)
        // scaled by (3, 2) gives half extents (3, 1).
        var axis = sx > 0f ? ax / sx : Vector2.UnitX;
        shape = WorldShape.OfBox2D(new BoxShape2D(new Vector2(center.X, center.Y), axis, Size * 0.5f * new Vector2(sx, sy)));
        return true;
    }
}
