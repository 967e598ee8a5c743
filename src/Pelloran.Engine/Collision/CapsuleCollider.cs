/*
 * Builds a world-space capsule on request, as a segment between the two cap centres plus a radius,
 * from local settings and the transform's current matrix; changed settings are announced through
 * ShapeChanged.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>A capsule following its transform: <see cref="Height"/> end to end along one local axis.</summary>
public sealed class CapsuleCollider : Collider, IShapeCollider
{
    private float _height = 2f;
    private float _radius = 0.5f;
    private Vector3 _center;
    private int _direction = 1;

    public CapsuleCollider() => PhysicsWorld.Track(this);

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>The local axis the capsule runs along: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Thrown before anything is stored, so the axis lookups below can rely on 0 to 2.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (x), 1 (y) or 2 (z)");
            _direction = value;
            ShapeChanged();
        }
    }

    ColliderState IShapeCollider.PhysicsState { get; } = new();

    bool IShapeCollider.TryGetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorldMatrix;
        var axis = Matrices.Axis(m, _direction);
        float axisScale = axis.Length();
        // The remainder picks the two axes across the capsule: direction 1 gives 2 and 0. The
        // larger scale wins because the cross-section stays round.
        float radiusScale = MathF.Max(Matrices.Axis(m, (_direction + 1) % 3).Length(), Matrices.Axis(m, (_direction + 2) % 3).Length());
        float radius = MathF.Abs(Radius) * radiusScale;
        // Height includes both caps, so the radius comes off: height 2 and radius 0.5 unscaled
        // leave 0.5. A height below the diameter clamps to 0, leaving a sphere.
        float half = MathF.Max(0f, MathF.Abs(Height) * 0.5f * axisScale - radius);
        var center = Vector3.Transform(Center, m);
        var unit = axisScale > 0f ? axis / axisScale : Vector3.UnitY;
        shape = WorldShape.OfCapsule(new CapsuleShape(center - unit * half, center + unit * half, radius));
        return true;
    }
}
