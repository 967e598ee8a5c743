using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Player.Game;

/// <summary>A wheel that only rolls, always forward, by the distance its object travels.</summary>
public sealed class TireAutoRotator : Behaviour
{
    public const float DefaultRadius = 0.4f;

    internal Transform? _tire;
    internal float _radius = DefaultRadius;
    private Vector3 _previousPosition;

    /// <summary>The content's setup: the wheel is its own object, its radius half the height of its mesh.</summary>
    public void Reset()
    {
        _tire = Transform;
        if (TryGetComponent<MeshRenderer>(out var mesh)) _radius = mesh.Bounds.Size.Y * 0.5f;
    }

    protected override void Start()
    {
        if (_tire is not null) _previousPosition = Flat(_tire.Position);
    }

    protected override void Update()
    {
        if (_tire is null || !_tire.IsAlive()) return;
        var c = Flat(_tire.Position);
        if (Vector3.DistanceSquared(c, _previousPosition) < 1e-10f) return;
        var degrees = Vector3.Distance(c, _previousPosition) * 57.29578f / (_radius * _tire.LossyScale.X);
        _tire.Rotate(Vector3.UnitX, degrees, Space.Self);
        _previousPosition = c;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
