using System.Numerics;

namespace Pelloran.Engine;

/// <summary>A sphere following its transform; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider, IShapeCollider
{
    public SphereCollider() => PhysicsWorld.Track(this);

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    ColliderState IShapeCollider.PhysicsState { get; } = new();

    bool IShapeCollider.TryGetWorldShape(out WorldShape shape)
    {
        var m = Transform.LocalToWorldMatrix;
        shape = WorldShape.OfSphere(new SphereShape(Vector3.Transform(Center, m), MathF.Abs(Radius) * Matrices.MaxScale(m)));
        return true;
    }
}
