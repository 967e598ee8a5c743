using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>
/// The impact wrench: drags move it within fixed limits around its start position, and a thin sphere cast
/// from its tip finds the nut straight ahead.
/// </summary>
public sealed class TireChangeDriver : Behaviour
{
    public const float LimitX = 0.2f;
    public const float LimitDown = 0.2f;
    public const float LimitUp = 0.5f;
    public const float RayRadius = 0.001f;
    public const float RayLength = 1f;
    public const int HitBufferSize = 16;

    public const float ApproachDistance = 0.1f;
    public const float TightenDistance = 0.05f;

    // Set by the content when it builds the wrench.
    internal Transform? _rayPoint;
    internal Transform? _screwDriver;

    private readonly RaycastHit[] _hits = new RaycastHit[HitBufferSize];

    /// <summary>The centre of the drag limits, in world space.</summary>
    public Vector3 StartPosition { get; set; }

    public Transform? RayPoint => _rayPoint;
    public Transform? ScrewDriver => _screwDriver;

    public void SetStartPosition() => StartPosition = Transform.Position;

    public void RotateDriver(float y)
    {
        if (_screwDriver is not null) _screwDriver.LocalEulerAngles = new Vector3(0, y, 0);
    }

    /// <summary>One drag step by a 2D offset, held inside the limits; a wrench turned round mirrors x.</summary>
    public void Move(Vector2 point)
    {
        var yaw = _screwDriver?.LocalEulerAngles.Y ?? 0f;
        if (yaw > 179f) yaw -= 360f;
        var p = Transform.Position;
        var x = yaw < 0 ? p.X - point.X : p.X + point.X;
        x = Math.Clamp(x, StartPosition.X - LimitX, StartPosition.X + LimitX);
        var y = Math.Clamp(p.Y + point.Y, StartPosition.Y - LimitDown, StartPosition.Y + LimitUp);
        Transform.Position = new Vector3(x, y, p.Z);
    }

    /// <summary>
    /// Takes the nearest open nut ahead of the tip. Only the nut handed back is marked: marking every nut the
    /// cast passes would lose the ones behind it for good.
    /// </summary>
    public bool ShootRay(out TireChangeNutTarget? nut)
    {
        nut = null;
        if (_rayPoint is null) return false;
        var count = Physics.SphereCastNonAlloc(_rayPoint.Position, RayRadius, _rayPoint.Forward, _hits, RayLength);
        for (var i = 0; i < count; i++)
        {
            var collider = _hits[i].Collider;
            if (collider is null || !collider.IsAlive()) continue;
            if (!collider.TryGetComponent<TireChangeNutTarget>(out var target) || target.IsFixed) continue;
            target.IsFixed = true;
            nut = target;
            break;
        }
        Array.Clear(_hits, 0, count);
        return nut is not null;
    }

    public Tween MoveToNutForLeft(TireChangeNutTarget? nut, float duration) => Push(ApproachDistance, duration);

    public Tween TightenNutLeft(TireChangeNutTarget? nut, float duration) => Push(TightenDistance, duration);

    public Tween MoveToNutForRight(TireChangeNutTarget? nut, float duration) => Push(-ApproachDistance, duration);

    public Tween TightenNutRight(TireChangeNutTarget? nut, float duration) => Push(-TightenDistance, duration);

    public Tween MoveToStartPosition(Vector3 localpos, float duration) =>
        Transform.TweenLocalMove(localpos, duration).SetEase(Ease.Linear).SetLink(GameObject);

    private Tween Push(float dz, float duration) =>
        Transform.TweenLocalMove(Transform.LocalPosition + new Vector3(0, 0, dz), duration).SetEase(Ease.Linear).SetLink(GameObject);
}
