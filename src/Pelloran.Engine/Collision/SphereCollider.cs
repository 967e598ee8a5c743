/*
 * Derives a world-space sphere from a local centre and radius on request; both setters call
 * ShapeChanged so that a shape cached before the edit is placed anew.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>A sphere following its transform; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider, IShapeCollider
{
    private float _radius = 0.5f;
    private Vector3 _center;
    public SphereCollider() => PhysicsWorld.Track(this);

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    ColliderState IShapeCollider.PhysicsState { get; } = new();

    bool IShapeCollider.TryGetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorldMatrix;
        // Abs keeps a negative Radius usable: -0.5 with a MaxScale of 3 gives 1.5.
        shape = WorldShape.OfSphere(new SphereShape(Vector3.Transform(Center, m), MathF.Abs(Radius) * Matrices.MaxScale(m)));
        return true;
    }
}
