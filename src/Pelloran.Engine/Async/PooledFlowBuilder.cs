using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace Pelloran.Engine.Async;

/// <summary>
/// A builder for <c>async ValueTask</c> flows that keeps every finished flow's box for the next one of the same
/// method on the same thread. The runtime's pooling builder keeps about two a thread, and a hammer blow starts six
/// flights at once, so most of them would make a new box. A box goes back when its result is read, as there.
/// </summary>
public struct PooledFlowBuilder
{
    private FlowBox? _box;
    private Exception? _syncError;

    public static PooledFlowBuilder Create() => default;

    public readonly ValueTask Task
    {
        get
        {
            if (_box is { } box) return new ValueTask(box, box.Version);
            if (_syncError is { } error)
                return error is OperationCanceledException oce ? ValueTask.FromCanceled(oce.CancellationToken) : ValueTask.FromException(error);
            return default;
        }
    }

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        default(AsyncValueTaskMethodBuilder).Start(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult()
    {
        _box?.SetResult();
    }

    public void SetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_box is { } box) box.SetException(exception);
        else _syncError = exception;
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(BoxOf(ref stateMachine).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(BoxOf(ref stateMachine).MoveNextAction);

    private FlowBox BoxOf<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        var context = ExecutionContext.Capture();
        if (_box is FlowBox<TStateMachine> box)
        {
            box.Context = context;
            return box;
        }
        // The builder lives inside the state machine: it learns its box before the machine is copied into it.
        box = FlowBox<TStateMachine>.Rent();
        _box = box;
        box.StateMachine = stateMachine;
        box.Context = context;
        return box;
    }
}

/// <summary>The source behind a pooled flow's ValueTask.</summary>
internal abstract class FlowBox : IValueTaskSource
{
    protected ManualResetValueTaskSourceCore<bool> Core;
    internal ExecutionContext? Context;
    internal Action MoveNextAction = null!;

    public short Version => Core.Version;

    internal void SetResult() => Core.SetResult(true);

    internal void SetException(Exception error) => Core.SetException(error);

    public ValueTaskSourceStatus GetStatus(short token) => Core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        Core.OnCompleted(continuation, state, token, flags);

    public void GetResult(short token)
    {
        try { Core.GetResult(token); }
        finally { Return(); }
    }

    protected abstract void Return();
}

internal sealed class FlowBox<TStateMachine> : FlowBox where TStateMachine : IAsyncStateMachine
{
    // Past this many idle boxes of one method on one thread, a finished box is left to the collector.
    private const int MaxKept = 256;

    [ThreadStatic] private static Stack<FlowBox<TStateMachine>>? t_kept;

    private static readonly ContextCallback RunInContext = static s => ((FlowBox<TStateMachine>)s!).StateMachine!.MoveNext();

    internal TStateMachine? StateMachine;

    private FlowBox() => MoveNextAction = MoveNext;

    internal static FlowBox<TStateMachine> Rent() =>
        t_kept is { Count: > 0 } kept ? kept.Pop() : new FlowBox<TStateMachine>();

    private void MoveNext()
    {
        var context = Context;
        if (context is null) StateMachine!.MoveNext();
        else ExecutionContext.Run(context, RunInContext, this);
    }

    protected override void Return()
    {
        StateMachine = default;
        Context = null;
        Core.Reset();
        var kept = t_kept ??= new Stack<FlowBox<TStateMachine>>();
        if (kept.Count < MaxKept) kept.Push(this);
    }
}
