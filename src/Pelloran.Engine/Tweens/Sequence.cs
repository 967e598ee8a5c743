namespace Pelloran.Engine.Tweens;

/// <summary>
/// Handle to a sequence: tweens laid out on one timeline. Build it in the frame it is made; it starts moving
/// in the next. Converts to <see cref="Tween"/> for control, awaiting and nesting.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    private SequenceCore Builder => _tween.Owned as SequenceCore
        ?? throw new InvalidOperationException("The sequence has ended; build a new one.");

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    /// <inheritdoc cref="Tween.IsActive"/>
    public bool IsActive => _tween.IsActive;

    /// <inheritdoc cref="Tween.IsPlaying"/>
    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>Seconds from the start (after the delay) to the end of the last item.</summary>
    public float Duration => _tween.Duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        Builder.Append(Child(tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the item added last, so the two run together.</summary>
    public Sequence Join(Tween tween)
    {
        Builder.Join(Child(tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        Builder.Insert(at, Child(tween));
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Builder.AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the start, moving every item later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Builder.PrependInterval(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var builder = Builder;
        AddCallback(builder, builder.Duration, callback);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        AddCallback(Builder, at, callback);
        return this;
    }

    private static void AddCallback(SequenceCore builder, double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var point = builder.Runner.Rent<EmptyTween>(0, Ease.Linear);
        point.CompleteAction = callback;
        try
        {
            builder.Insert(at, point);
        }
        catch
        {
            // Never let a rejected callback run on its own.
            point.MarkKilled();
            throw;
        }
    }

    private static TweenCore Child(Tween tween) => tween.Owned is { State: TweenState.Active } core
        ? core
        : throw new ArgumentException("The tween has ended (or the handle is stale); it cannot join a sequence.", nameof(tween));

    /// <inheritdoc cref="Tween.SetDelay"/>
    public Sequence SetDelay(float seconds)
    {
        _tween.SetDelay(seconds);
        return this;
    }

    /// <inheritdoc cref="Tween.SetUnscaled"/>
    public Sequence SetUnscaled(bool unscaled = true)
    {
        _tween.SetUnscaled(unscaled);
        return this;
    }

    /// <inheritdoc cref="Tween.SetLink"/>
    public Sequence SetLink(EngineObject target)
    {
        _tween.SetLink(target);
        return this;
    }

    /// <inheritdoc cref="Tween.OnComplete"/>
    public Sequence OnComplete(Action? action)
    {
        _tween.OnComplete(action);
        return this;
    }

    /// <inheritdoc cref="Tween.Pause"/>
    public Sequence Pause()
    {
        _tween.Pause();
        return this;
    }

    /// <inheritdoc cref="Tween.Play"/>
    public Sequence Play()
    {
        _tween.Play();
        return this;
    }

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    public TweenAwaiter GetAwaiter() => _tween.GetAwaiter();

    /// <inheritdoc cref="Tween.ToTask"/>
    public ValueTask ToTask(CancellationToken ct = default,
        TweenCancelBehaviour onCancel = TweenCancelBehaviour.KillInPlace) => _tween.ToTask(ct, onCancel);

    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _tween.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
