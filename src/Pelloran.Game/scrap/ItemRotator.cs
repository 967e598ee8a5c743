using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>Spins an item model by a fixed number of degrees each frame.</summary>
public sealed class ItemRotator : Behaviour
{
    private Transform? _self;

    /// <summary>Degrees per frame (not per second) about the object's own axes.</summary>
    public Vector3 Speed { get; set; } = new(0, 1, 0);

    public bool EnableRotate { get; set; }

    private Transform Self => _self ??= Transform;

    protected override void OnEnable()
    {
        EnableRotate = true;
        Self.LocalEulerAngles = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        EnableRotate = false;
        Self.LocalEulerAngles = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (EnableRotate) Self.Rotate(Speed);
    }
}
