using System.Numerics;

namespace Pelloran.Engine.Tweens;

/// <summary>
/// Handle to a running tween (or sequence). Handles carry a generation: once the tween has ended and its
/// pooled state is reused, an old handle reads inactive and controls nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;

    internal Tween(TweenCore core)
    {
        Core = core;
        Generation = core.Generation;
    }

    // The core while this handle's tween still owns it (running, or ended but not yet recycled).
    internal TweenCore? Owned => Core != null && Core.Generation == Generation ? Core : null;

    private TweenCore? Live => Owned is { State: TweenState.Active } core ? core : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>Active and not paused (a tween inside a sequence follows its sequence).</summary>
    public bool IsPlaying => Live is { } core && !core.Root.Paused;

    /// <summary>Seconds from the start (after the delay) to the end.</summary>
    public float Duration => Owned is { } core ? (float)core.Duration : 0f;

    /// <summary>Tweens a float from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a 2D vector from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a 3D vector from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a 4D vector (an RGBA colour) from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Value(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a colour, channel by channel, from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Value(getter, setter, end, duration, ColorLerp);

    /// <summary>
    /// Tweens a float of <paramref name="target"/>. The accessors take the target, so static lambdas can be
    /// used and starting the tween allocates nothing.
    /// </summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter,
        float end, float duration) where TTarget : class =>
        Value(target, getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a 2D vector of <paramref name="target"/>; see the float form.</summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter,
        Vector2 end, float duration) where TTarget : class =>
        Value(target, getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a 3D vector of <paramref name="target"/>; see the float form.</summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        Vector3 end, float duration) where TTarget : class =>
        Value(target, getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a colour of <paramref name="target"/>; see the float form.</summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter,
        Color end, float duration) where TTarget : class =>
        Value(target, getter, setter, end, duration, ColorLerp);

    private static readonly Func<Color, Color, float, Color> ColorLerp =
        static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => new(TweenRunner.Current.Rent<SequenceCore>(0, Ease.Linear));

    /// <summary>A tween that moves nothing for <paramref name="seconds"/>; useful to await or chain.</summary>
    public static Tween Wait(float seconds) => new(TweenRunner.Current.Rent<EmptyTween>(seconds, Ease.Linear));

    private static Tween Value<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = TweenRunner.Current.Rent<ValueTween<T>>(duration, Ease.Default);
        core.Init(getter, setter, end, lerp);
        return new Tween(core);
    }

    private static Tween Value<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end,
        float duration, Func<T, T, float, T> lerp) where TTarget : class where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = TweenRunner.Current.Rent<TargetValueTween<TTarget, T>>(duration, Ease.Default);
        core.Init(target, getter, setter, end, lerp);
        return new Tween(core);
    }

    /// <summary>Sets the ease (default OutQuad).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } core)
        {
            if (core is SequenceCore) throw new InvalidOperationException("A sequence has no ease; ease its tweens.");
            if (core.Started) throw new InvalidOperationException("Set the ease before the tween starts.");
            core.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the tween starts (inside a sequence: set it before adding).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } core)
        {
            if (seconds < 0 || !float.IsFinite(seconds))
                throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more seconds.");
            if (core.Parent != null) throw new InvalidOperationException("Set a nested tween's delay before adding it.");
            if (core.Started) throw new InvalidOperationException("Set the delay before the tween starts.");
            core.Delay = seconds;
        }

        return this;
    }

    /// <summary>Runs on unscaled time (true) or scaled game time (false, the default).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } core)
        {
            RequireTopLevel(core, nameof(SetUnscaled));
            core.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: once it is destroyed, the tween is killed in place.</summary>
    public Tween SetLink(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Live is { } core)
        {
            RequireTopLevel(core, nameof(SetLink));
            core.Link = target;
        }

        return this;
    }

    /// <summary>Sets the action run when the tween reaches its end (also on <c>Kill(true)</c>); replaces any earlier one.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } core) core.CompleteAction = action;
        return this;
    }

    /// <summary>Stops the clock; the tween stays active.</summary>
    public Tween Pause()
    {
        if (Live is { } core)
        {
            RequireTopLevel(core, nameof(Pause));
            core.Paused = true;
        }

        return this;
    }

    /// <summary>Restarts the clock after <see cref="Pause"/>.</summary>
    public Tween Play()
    {
        if (Live is { } core)
        {
            RequireTopLevel(core, nameof(Play));
            core.Paused = false;
        }

        return this;
    }

    /// <summary>
    /// Stops in place (awaiters are cancelled), or with <paramref name="complete"/> jumps to the end and fires
    /// OnComplete (awaiters resume). Awaiters hear of it in the next tween phase. A stale handle kills nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } core) return;
        RequireTopLevel(core, nameof(Kill));
        core.Kill(complete);
    }

    public TweenAwaiter GetAwaiter() => new(Owned, Generation);

    /// <summary>
    /// A task for the tween's end. When <paramref name="ct"/> is cancelled, the tween phase sees it and kills the
    /// tween in place (the task is cancelled) or completes it (the task succeeds), as <paramref name="onCancel"/>
    /// says; the task ends in the following tween phase. One token per tween: a later call replaces it.
    /// </summary>
    public ValueTask ToTask(CancellationToken ct = default,
        TweenCancelBehaviour onCancel = TweenCancelBehaviour.KillInPlace)
    {
        var core = Owned;
        if (core == null) return ValueTask.CompletedTask;
        if (ct.CanBeCanceled && core.State == TweenState.Active)
        {
            RequireTopLevel(core, nameof(ToTask) + " with a token");
            if (ct.IsCancellationRequested)
            {
                core.Kill(onCancel == TweenCancelBehaviour.Complete);
                return onCancel == TweenCancelBehaviour.Complete ? ValueTask.CompletedTask : ValueTask.FromCanceled(ct);
            }

            core.Token = ct;
            core.HasToken = true;
            core.CancelBehaviour = onCancel;
        }

        core.PendingResults++;
        return new ValueTask(core, (short)core.Generation);
    }

    private static void RequireTopLevel(TweenCore core, string what)
    {
        if (core.Parent != null)
            throw new InvalidOperationException($"{what} acts on a whole sequence, not on a tween inside one.");
    }

    public bool Equals(Tween other) => Core == other.Core && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Core, Generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
