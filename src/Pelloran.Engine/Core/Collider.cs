namespace Pelloran.Engine.Core;

/// <summary>Base of every collider; shapes and trigger pairing live in the physics world.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (this is IShapeCollider shaped) shaped.PhysicsState.PoseMoved();
        }
    }

    private bool _isTrigger;

    /// <summary>Tells the physics world the shape's own inputs changed, so its cached world shape is placed anew.</summary>
    private protected void ShapeChanged()
    {
        var state = ((IShapeCollider)this).PhysicsState;
        state.Inputs++;
        state.PoseMoved();
    }
}
