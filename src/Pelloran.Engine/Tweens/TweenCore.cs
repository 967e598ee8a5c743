using System.Threading.Tasks.Sources;

namespace Pelloran.Engine.Tweens;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle: timing, callbacks and awaiters. Subclasses say what
/// the tween moves. A core is reused after it ends, so handles compare <see cref="Generation"/>.
/// </summary>
internal abstract class TweenCore : IValueTaskSource
{
    // Sums of frame deltas drift in the last bits; a clock this close to a mark has reached it.
    internal const double TimeEpsilon = 1e-6;

    internal TweenRunner Runner = null!;
    internal int Generation;
    internal TweenState State;
    internal bool Started;
    internal bool Paused;
    internal bool Unscaled;
    internal double Delay;
    internal double Duration;
    internal Ease Ease;
    internal Action? CompleteAction;
    internal SequenceCore? Parent;
    internal EngineObject? Link;
    internal double StartInParent;
    internal long CreatedFrame;

    // Time since the tween's first frame, delay included; only a root's clock runs.
    internal double Clock;

    // Finished between ticks: awaiters resume at the tween's next turn, never inside Kill().
    internal bool AwaitersPending;

    // ToTask results not read yet; the core stays out of the pool until they are.
    internal int PendingResults;

    // Off the runner's list, waiting for PendingResults to reach zero.
    internal bool Released;

    internal CancellationToken Token;
    internal bool HasToken;
    internal TweenCancelBehaviour CancelBehaviour;

    private Action? _continuation;
    private Action<object?>? _stateContinuation;
    private object? _continuationState;
    private List<(Action? Plain, Action<object?>? WithState, object? State)>? _moreContinuations;

    internal double Span => Delay + Duration;

    internal bool IsFinished => State is TweenState.Completed or TweenState.Killed;

    internal TweenCore Root
    {
        get
        {
            var c = this;
            while (c.Parent != null) c = c.Parent;
            return c;
        }
    }

    internal void Activate(TweenRunner runner, double duration, Ease ease)
    {
        Runner = runner;
        State = TweenState.Active;
        Duration = duration;
        Ease = ease;
    }

    /// <summary>Moves the tween to <paramref name="local"/> seconds of its own time (delay included).</summary>
    internal void Goto(double local, bool toEnd, bool resume)
    {
        if (State != TweenState.Active) return;
        if (!toEnd && local < Delay - TimeEpsilon) return;
        if (!Started)
        {
            Started = true;
            Begin();
            if (State != TweenState.Active) return;
        }

        double t = local - Delay;
        bool end = toEnd || t >= Duration - TimeEpsilon;
        Advance(end ? Duration : Math.Max(0.0, t), end, resume);
        if (State != TweenState.Active) return;
        if (end) Finish(TweenState.Completed, resume);
    }

    /// <summary><see cref="Goto"/>, but a throwing getter or setter is logged and kills the tween in place.</summary>
    internal void SafeGoto(double local, bool toEnd, bool resume)
    {
        try
        {
            Goto(local, toEnd, resume);
        }
        catch (Exception ex)
        {
            TweenRunner.Report(ex, this);
            if (Root.State == TweenState.Active) Root.MarkKilled();
        }
    }

    /// <summary>Reads the start values, at the first frame past the delay.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds past its delay.</summary>
    protected abstract void Advance(double time, bool end, bool resume);

    private void Finish(TweenState state, bool resume)
    {
        State = state;
        if (CompleteAction != null)
        {
            try
            {
                CompleteAction();
            }
            catch (Exception ex)
            {
                TweenRunner.Report(ex, this);
            }
        }

        if (resume) ResumeAwaiters();
        else AwaitersPending = true;
    }

    internal virtual void MarkKilled()
    {
        State = TweenState.Killed;
        AwaitersPending = true;
    }

    /// <summary>Kills a root: in place, or by jumping to the end (OnComplete fires now, awaiters next tick).</summary>
    internal void Kill(bool complete)
    {
        if (State != TweenState.Active) return;
        if (complete) SafeGoto(0.0, toEnd: true, resume: false);
        else MarkKilled();
    }

    internal void ResumeAwaiters()
    {
        ResumeChildren();
        AwaitersPending = false;

        var plain = _continuation;
        var withState = _stateContinuation;
        var state = _continuationState;
        _continuation = null;
        _stateContinuation = null;
        _continuationState = null;
        if (plain != null) Invoke(plain, null, null);
        if (withState != null) Invoke(null, withState, state);

        var more = _moreContinuations;
        if (more == null) return;
        // Nothing registers on a finished core (awaiters see it completed), so the list holds still.
        for (int i = 0; i < more.Count; i++)
        {
            var (p, s, st) = more[i];
            Invoke(p, s, st);
        }

        more.Clear();
    }

    protected virtual void ResumeChildren()
    {
    }

    private void Invoke(Action? plain, Action<object?>? withState, object? state)
    {
        try
        {
            if (plain != null) plain();
            else withState!(state);
        }
        catch (Exception ex)
        {
            TweenRunner.Report(ex, this);
        }
    }

    internal void AddContinuation(Action? plain, Action<object?>? withState, object? state)
    {
        if (IsFinished && !AwaitersPending)
        {
            Invoke(plain, withState, state);
            return;
        }

        if (plain != null && _continuation == null)
        {
            _continuation = plain;
            return;
        }

        if (withState != null && _stateContinuation == null)
        {
            _stateContinuation = withState;
            _continuationState = state;
            return;
        }

        (_moreContinuations ??= new List<(Action?, Action<object?>?, object?)>(2)).Add((plain, withState, state));
    }

    /// <summary>Clears the core for the pool; old handles go stale.</summary>
    internal void Reset()
    {
        ResetKind();
        Generation++;
        State = TweenState.Free;
        Started = false;
        Paused = false;
        Unscaled = false;
        Delay = 0;
        Duration = 0;
        Ease = default;
        CompleteAction = null;
        Parent = null;
        Link = null;
        StartInParent = 0;
        CreatedFrame = 0;
        Clock = 0;
        AwaitersPending = false;
        PendingResults = 0;
        Released = false;
        Token = default;
        HasToken = false;
        CancelBehaviour = TweenCancelBehaviour.KillInPlace;
        _continuation = null;
        _stateContinuation = null;
        _continuationState = null;
        _moreContinuations?.Clear();
    }

    /// <summary>What the tween moves, for log lines.</summary>
    internal virtual string Describe() => GetType().Name;

    /// <summary>Drops what the kind holds (targets, delegates) and releases nested cores.</summary>
    protected abstract void ResetKind();

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token)
    {
        CheckToken(token);
        return State switch
        {
            TweenState.Completed => ValueTaskSourceStatus.Succeeded,
            TweenState.Killed => ValueTaskSourceStatus.Canceled,
            _ => ValueTaskSourceStatus.Pending,
        };
    }

    // Continuations always run in the tween phase, on the loop, without the captured context: Tick runs on the
    // loop thread already.
    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token,
        ValueTaskSourceOnCompletedFlags flags)
    {
        CheckToken(token);
        AddContinuation(null, continuation, state);
    }

    void IValueTaskSource.GetResult(short token)
    {
        CheckToken(token);
        var state = State;
        if (state == TweenState.Active)
            throw new InvalidOperationException("The tween has not finished; await it instead of reading its result.");
        PendingResults--;
        if (PendingResults == 0 && Released) Runner.Recycle(this);
        if (state == TweenState.Killed) throw new OperationCanceledException("The tween was killed.");
    }

    private void CheckToken(short token)
    {
        if (token != (short)Generation || State == TweenState.Free)
            throw new InvalidOperationException("This tween task was already awaited.");
    }
}
