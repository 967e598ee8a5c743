using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>A car wheel that rolls with its car's movement and steers toward it, except when moving backwards.</summary>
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
        var p = Flat(_tire.Position);
        if (p == _previousPosition) return;
        var m = p - _previousPosition;
        _tire.Rotate(Vector3.UnitX, m.Length() * 57.29578f / (_radius * _tire.LossyScale.X), Space.Self);
        var yaw = _tire.EulerAngles.Y * (MathF.PI / 180f);
        var h = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var a = Angle(h, m);
        if (Vector3.Cross(h, m).Y < 0) a = -a;
        if (a > -90f && a < 90f)
        {
            var e = _tire.LocalEulerAngles;
            _tire.LocalEulerAngles = new Vector3(e.X, e.Y + a, e.Z);
        }
        _previousPosition = p;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float Angle(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * 57.29578f;
    }
}
