using System.Runtime.CompilerServices;

namespace Pelloran.Engine.Tweens;

/// <summary>
/// Awaits a tween: resumes in the tween phase in which it completes, after its OnComplete. A kill in place
/// makes <see cref="GetResult"/> throw <see cref="OperationCanceledException"/>.
/// </summary>
public readonly struct TweenAwaiter : ICriticalNotifyCompletion
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal TweenAwaiter(TweenCore? core, int generation)
    {
        _core = core;
        _generation = generation;
    }

    private TweenCore? Live => _core != null && _core.Generation == _generation ? _core : null;

    /// <summary>True once the tween has ended, or when the handle was already stale.</summary>
    public bool IsCompleted => Live is not { State: TweenState.Active };

    /// <summary>Throws <see cref="OperationCanceledException"/> when the tween was killed in place.</summary>
    public void GetResult()
    {
        if (Live is { State: TweenState.Killed })
            throw new OperationCanceledException("The tween was killed.");
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    // No context to restore: the continuation runs on the loop thread, inside the tween phase.
    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var core = Live;
        if (core == null) continuation();
        else core.AddContinuation(continuation, null, null);
    }
}
