namespace Pelloran.Engine.Collision;

/// <summary>Implemented by every concrete collider: its world shape from the current transform.</summary>
internal interface IShapeCollider
{
    ColliderState PhysicsState { get; }

    /// <summary>False when the collider has nothing to test (a mesh collider without a mesh).</summary>
    bool TryGetWorldShape(out WorldShape shape);
}
