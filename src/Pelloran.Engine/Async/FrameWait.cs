/*
 * Ends an await once a frame, a time or a condition is reached. AsyncLoop.Rent and GameTask fill
 * in the fields, the awaiter leaves its continuation through OnCompleted, and AsyncLoop polls the
 * node until Complete stores the outcome and runs that continuation inline. The resumed code calls
 * GetResult, which recycles the node. A node can therefore be rented again while its own Poll is
 * still on the stack, so code that follows a continuation must not rely on its fields.
 */
using System.Threading.Tasks.Sources;

namespace Pelloran.Engine.Async;

/// <summary>
/// A pooled wait the async phase polls once per frame. It is the source behind the ValueTasks of
/// <see cref="GameTask"/>; the node goes back to the pool when its result is read.
/// </summary>
internal sealed class FrameWait : IValueTaskSource, IValueTaskSource<bool>
{
    private enum Status : byte { Pending, Succeeded, Cancelled, Faulted }

    private readonly AsyncLoop _loop;
    /// <summary>
    /// Changes on each recycle; a ValueTask carries the value it was made with, so one that was
    /// already read fails CheckToken instead of touching the node's next use.
    /// </summary>
    private short _version;
    private Status _status;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private ExecutionContext? _executionContext;
    private Exception? _error;

    internal WaitKind Kind;
    internal int FirstCheckFrame;   // never completes in the frame it was made
    internal int TargetFrame;
    internal double Start;
    internal double Duration;
    internal Func<bool>? Condition;
    internal CancellationToken Token;
    internal bool SuppressCancellation;
    internal bool CancelSeen;

    public FrameWait(AsyncLoop loop) { _loop = loop; }

    public short Version => _version;

    public bool IsPending => _status == Status.Pending;

    /// <summary>Decides whether the wait is over this frame; true once it completed.</summary>
    internal bool Poll(int frame)
    {
        // A three-frame wait made in frame 10 has FirstCheckFrame 11 and TargetFrame 13: it is
        // first tested in frame 11 and ends in 13.
        if (frame < FirstCheckFrame) return false;
        // Cancellation is tested before the condition, so it wins when both fall in the same
        // frame.
        if (CancelSeen)
        {
            // A suppressed cancel counts as success here; GetResult tells it apart by CancelSeen
            // and returns true.
            if (SuppressCancellation) Complete(Status.Succeeded, null);
            else Complete(Status.Cancelled, null);
            return true;
        }
        bool done;
        try
        {
            done = Kind switch
            {
                WaitKind.Frames => frame >= TargetFrame,
                WaitKind.ScaledTime => Time.Elapsed - Start + AsyncLoop.TimeTolerance >= Duration,
                WaitKind.UnscaledTime => Time.UnscaledElapsed - Start + AsyncLoop.TimeTolerance >= Duration,
                WaitKind.Until => Condition!(),
                WaitKind.While => !Condition!(),
                _ => true,
            };
        }
        catch (Exception ex)
        {
            Complete(Status.Faulted, ex);
            return true;
        }
        if (done) Complete(Status.Succeeded, null);
        // Returns the local, not the status, because the continuation may already have recycled
        // the node to Pending.
        return done;
    }

    private void Complete(Status status, Exception? error)
    {
        _status = status;
        _error = error;
        var c = _continuation;
        if (c is null) return;
        var state = _continuationState;
        var ec = _executionContext;
        // Cleared before the call, because the continuation may recycle the node and a new await
        // may fill these fields again.
        _continuation = null;
        _continuationState = null;
        _executionContext = null;
        if (ec is null) c(state);
        else
        {
            // Handed over in fields: a tuple as the callback's state would be boxed on every resume.
            _resume = c;
            _resumeState = state;
            ExecutionContext.Run(ec, RunResume, this);
        }
    }

    private Action<object?>? _resume;
    private object? _resumeState;

    private static readonly ContextCallback RunResume = static s =>
    {
        var w = (FrameWait)s!;
        var (c, st) = (w._resume!, w._resumeState);
        w._resume = null;
        w._resumeState = null;
        c(st);
    };

    private void Recycle()
    {
        _version++;
        _status = Status.Pending;
        _error = null;
        Condition = null;
        Token = default;
        CancelSeen = false;
        SuppressCancellation = false;
        _loop.Return(this);
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        CheckToken(token);
        return _status switch
        {
            Status.Pending => ValueTaskSourceStatus.Pending,
            Status.Succeeded => ValueTaskSourceStatus.Succeeded,
            Status.Cancelled => ValueTaskSourceStatus.Canceled,
            _ => ValueTaskSourceStatus.Faulted,
        };
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        CheckToken(token);
        if (_continuation is not null) throw new InvalidOperationException("a frame wait can be awaited only once");
        // A wait that ended before it was awaited resumes its awaiter here, since no later poll
        // would do it.
        if (_status != Status.Pending) { continuation(state); return; }
        // Completion always happens in the async phase on the loop thread, so the scheduling context is not captured.
        if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0) _executionContext = ExecutionContext.Capture();
        _continuation = continuation;
        _continuationState = state;
    }

    void IValueTaskSource.GetResult(short token) => ((IValueTaskSource<bool>)this).GetResult(token);

    bool IValueTaskSource<bool>.GetResult(short token)
    {
        CheckToken(token);
        // Copied out first, as Recycle clears these fields and hands the node back to the pool.
        var status = _status;
        var error = _error;
        var ct = Token;
        if (status == Status.Pending) throw new InvalidOperationException("frame wait read before it completed");
        var cancelledSuppressed = SuppressCancellation && CancelSeen;
        Recycle();
        switch (status)
        {
            case Status.Cancelled: throw new OperationCanceledException(ct);
            // Rethrows the condition's exception with its original stack trace.
            case Status.Faulted: System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error!); return false;
            default: return cancelledSuppressed;
        }
    }

    private void CheckToken(short token)
    {
        if (token != _version) throw new InvalidOperationException("a frame wait was awaited after it was read (await each wait once)");
    }
}
