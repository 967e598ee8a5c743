using System.Numerics;

namespace Pelloran.Engine.Tweens;

/// <summary>
/// Tweens of a transform: <c>transform.TweenMove(end, seconds)</c> and friends. Start values are read when
/// the tween starts (after its delay); the default ease is OutQuad, except punches, which are linear.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, VectorChannel.Position, end, duration);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, VectorChannel.LocalPosition, end, duration);

    /// <summary>Moves the local x only; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Vector(transform, VectorChannel.LocalX, new Vector3(end, 0, 0), duration);

    /// <summary>Moves the local y only; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Vector(transform, VectorChannel.LocalY, new Vector3(0, end, 0), duration);

    /// <summary>Moves the local z only; the other axes stay free for other tweens.</summary>
    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        Vector(transform, VectorChannel.LocalZ, new Vector3(0, 0, end), duration);

    /// <summary>Scales so the world (lossy) scale reaches <paramref name="end"/>; under a parent it sets the matching local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, VectorChannel.Scale, end, duration);

    /// <summary>Scales so the world (lossy) scale reaches <paramref name="end"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        Vector(transform, VectorChannel.Scale, new Vector3(end), duration);

    /// <summary>Tweens the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, VectorChannel.LocalScale, end, duration);

    /// <summary>Tweens the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tween TweenLocalScale(this Transform transform, float end, float duration) =>
        Vector(transform, VectorChannel.LocalScale, new Vector3(end), duration);

    /// <summary>
    /// Jumps to the world point <paramref name="end"/> in <paramref name="jumps"/> hops, each
    /// <paramref name="power"/> high (world y) above the eased line.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        Jump(transform, end, power, jumps, duration, local: false);

    /// <summary><see cref="TweenJump"/> in the parent's space.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        Jump(transform, end, power, jumps, duration, local: true);

    /// <summary>
    /// Kicks the local scale toward start + <paramref name="punch"/> and swings it back; it ends exactly at the
    /// start. <paramref name="vibrato"/> is how many swings it makes; <paramref name="elasticity"/> (0..1) how
    /// far the swings past the start go.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) => Punch(transform, punch, duration, vibrato, elasticity, scale: true);

    /// <summary><see cref="TweenPunchScale"/> on the local position.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) => Punch(transform, punch, duration, vibrato, elasticity, scale: false);

    /// <summary>Turns to the world Euler angles <paramref name="end"/> (degrees), the shortest way or by whole turns.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 end, float duration,
        RotateMode mode = RotateMode.Shortest) => Rotate(transform, end, duration, mode, local: false);

    /// <summary>Turns the shortest way to the world rotation <paramref name="end"/>.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Rotate(transform, end, duration, local: false);

    /// <summary>Turns to the local Euler angles <paramref name="end"/> (degrees), the shortest way or by whole turns.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 end, float duration,
        RotateMode mode = RotateMode.Shortest) => Rotate(transform, end, duration, mode, local: true);

    /// <summary>Turns the shortest way to the local rotation <paramref name="end"/>.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Rotate(transform, end, duration, local: true);

    /// <summary>
    /// Follows straight segments from the current world position through <paramref name="points"/> at constant
    /// speed. With <paramref name="lookAhead"/> above 0 it faces the path point that fraction of the whole
    /// length ahead. The points are copied.
    /// </summary>
    public static Tween TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration,
        float lookAhead = 0f) => Path(transform, points, duration, lookAhead, local: false);

    /// <summary><see cref="TweenPath"/> with points in the parent's space.</summary>
    public static Tween TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration,
        float lookAhead = 0f) => Path(transform, points, duration, lookAhead, local: true);

    private static Tween Vector(Transform transform, VectorChannel channel, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = TweenRunner.Current.Rent<TransformVectorTween>(duration, Ease.Default);
        core.Init(transform, channel, end);
        return new Tween(core);
    }

    private static Tween Jump(Transform transform, Vector3 end, float power, int jumps, float duration, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump needs at least one hop.");
        if (!float.IsFinite(power)) throw new ArgumentOutOfRangeException(nameof(power), power, "The jump power must be finite.");
        var core = TweenRunner.Current.Rent<JumpTween>(duration, Ease.Default);
        core.Init(transform, end, power, jumps, local);
        return new Tween(core);
    }

    private static Tween Punch(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity, bool scale)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = TweenRunner.Current.Rent<PunchTween>(duration, Ease.Linear);
        core.Init(transform, punch, vibrato, elasticity, scale);
        return new Tween(core);
    }

    private static Tween Rotate(Transform transform, Vector3 end, float duration, RotateMode mode, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotate mode.");
        var core = TweenRunner.Current.Rent<RotateTween>(duration, Ease.Default);
        core.Init(transform, end, mode, local);
        return new Tween(core);
    }

    private static Tween Rotate(Transform transform, Quaternion end, float duration, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = TweenRunner.Current.Rent<RotateTween>(duration, Ease.Default);
        core.Init(transform, end, local);
        return new Tween(core);
    }

    private static Tween Path(Transform transform, ReadOnlySpan<Vector3> points, float duration, float lookAhead, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        if (lookAhead < 0 || !float.IsFinite(lookAhead))
            throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "The look-ahead is a fraction of the length, 0 or more.");
        var core = TweenRunner.Current.Rent<PathTween>(duration, Ease.Default);
        core.Init(transform, points, lookAhead, local);
        return new Tween(core);
    }
}
