namespace Pelloran.Engine.Async;

/// <summary>
/// Waits on the frame loop, for <c>async</c> game code. Every wait resumes in the async phase of a later
/// frame; a token cancelled during a frame is seen in the next frame's async phase and then throws
/// <see cref="OperationCanceledException"/> (the <c>…SuppressCancellation</c> forms return true instead).
/// A token that is already cancelled ends the wait at once. Each returned ValueTask is awaited once.
/// </summary>
public static class GameTask
{
    /// <summary>Resumes in the next frame's async phase, whatever phase it is called from.</summary>
    public static ValueTask NextFrame(CancellationToken ct = default) =>
        ct.IsCancellationRequested ? ValueTask.FromCanceled(ct) : Frames(1, ct, false).AsValueTask();

    /// <summary>Resumes after <paramref name="frames"/> frames (0 or less is the next frame).</summary>
    public static ValueTask DelayFrames(int frames, CancellationToken ct = default) =>
        ct.IsCancellationRequested ? ValueTask.FromCanceled(ct) : Frames(frames, ct, false).AsValueTask();

    /// <summary>Resumes in the first async phase at which <paramref name="seconds"/> have passed; 0 or less is the next frame.</summary>
    public static ValueTask Delay(double seconds, DelayType type = DelayType.Scaled, CancellationToken ct = default) =>
        ct.IsCancellationRequested ? ValueTask.FromCanceled(ct) : Timed(seconds, type, ct, false).AsValueTask();

    /// <summary>Resumes once <paramref name="delay"/> has passed on the chosen clock.</summary>
    public static ValueTask Delay(TimeSpan delay, DelayType type = DelayType.Scaled, CancellationToken ct = default) =>
        Delay(delay.TotalSeconds, type, ct);

    /// <summary>Resumes once <paramref name="milliseconds"/> have passed on the chosen clock.</summary>
    public static ValueTask DelayMilliseconds(int milliseconds, DelayType type = DelayType.Scaled, CancellationToken ct = default) =>
        Delay(milliseconds / 1000.0, type, ct);

    /// <summary>Completes at once if the condition holds, else tests it once per frame in the async phase.</summary>
    public static ValueTask WaitUntil(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return ValueTask.FromCanceled(ct);
        if (condition()) return default;
        return Conditional(WaitKind.Until, condition, ct, false).AsValueTask();
    }

    /// <summary>Completes at once if the condition is false, else tests it once per frame until it is.</summary>
    public static ValueTask WaitWhile(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return ValueTask.FromCanceled(ct);
        if (!condition()) return default;
        return Conditional(WaitKind.While, condition, ct, false).AsValueTask();
    }

    /// <summary><see cref="NextFrame"/> that returns true when cancelled instead of throwing.</summary>
    public static ValueTask<bool> NextFrameSuppressCancellation(CancellationToken ct = default) =>
        ct.IsCancellationRequested ? new ValueTask<bool>(true) : Frames(1, ct, true).AsValueTaskOfBool();

    /// <summary><see cref="DelayFrames"/> that returns true when cancelled instead of throwing.</summary>
    public static ValueTask<bool> DelayFramesSuppressCancellation(int frames, CancellationToken ct = default) =>
        ct.IsCancellationRequested ? new ValueTask<bool>(true) : Frames(frames, ct, true).AsValueTaskOfBool();

    /// <summary><see cref="Delay(double, DelayType, CancellationToken)"/> that returns true when cancelled instead of throwing.</summary>
    public static ValueTask<bool> DelaySuppressCancellation(double seconds, DelayType type = DelayType.Scaled, CancellationToken ct = default) =>
        ct.IsCancellationRequested ? new ValueTask<bool>(true) : Timed(seconds, type, ct, true).AsValueTaskOfBool();

    /// <summary><see cref="Delay(TimeSpan, DelayType, CancellationToken)"/> that returns true when cancelled instead of throwing.</summary>
    public static ValueTask<bool> DelaySuppressCancellation(TimeSpan delay, DelayType type = DelayType.Scaled, CancellationToken ct = default) =>
        DelaySuppressCancellation(delay.TotalSeconds, type, ct);

    /// <summary><see cref="WaitUntil"/> that returns true when cancelled instead of throwing.</summary>
    public static ValueTask<bool> WaitUntilSuppressCancellation(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return new ValueTask<bool>(true);
        if (condition()) return new ValueTask<bool>(false);
        return Conditional(WaitKind.Until, condition, ct, true).AsValueTaskOfBool();
    }

    /// <summary><see cref="WaitWhile"/> that returns true when cancelled instead of throwing.</summary>
    public static ValueTask<bool> WaitWhileSuppressCancellation(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return new ValueTask<bool>(true);
        if (!condition()) return new ValueTask<bool>(false);
        return Conditional(WaitKind.While, condition, ct, true).AsValueTaskOfBool();
    }

    /// <summary>
    /// Completes with the index of the first task to finish; when several have already finished at the call,
    /// the lowest index wins. The others go on running.
    /// </summary>
    public static Task<int> WhenAny(params Task[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0) throw new ArgumentException("WhenAny needs at least one task", nameof(tasks));
        for (var i = 0; i < tasks.Length; i++)
        {
            if (tasks[i] is null) throw new ArgumentException($"task {i} is null", nameof(tasks));
            if (tasks[i].IsCompleted) return Task.FromResult(i);
        }
        var winner = new TaskCompletionSource<int>();
        for (var i = 0; i < tasks.Length; i++)
        {
            var index = i;
            tasks[i].ContinueWith(_ => winner.TrySetResult(index), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return winner.Task;
    }

    /// <summary>Like <see cref="WhenAny(Task[])"/>, and gives the winner's result; a faulted or cancelled winner throws.</summary>
    public static async Task<(int Index, T Result)> WhenAny<T>(params Task<T>[] tasks)
    {
        var index = await WhenAny((Task[])tasks);
        return (index, await tasks[index]);
    }

    /// <summary>WhenAny over frame waits and other ValueTasks.</summary>
    public static Task<int> WhenAny(params ValueTask[] tasks) => WhenAny(ToTasks(tasks));

    /// <summary>Completes when every task has; faults with the first fault in order, else cancels if any cancelled.</summary>
    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    /// <summary>Completes with every result, in order.</summary>
    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    /// <summary>WhenAll over frame waits and other ValueTasks.</summary>
    public static Task WhenAll(params ValueTask[] tasks) => Task.WhenAll(ToTasks(tasks));

    private static Task[] ToTasks(ValueTask[] tasks)
    {
        var result = new Task[tasks.Length];
        for (var i = 0; i < tasks.Length; i++) result[i] = tasks[i].AsTask();
        return result;
    }

    private static FrameWait Frames(int frames, CancellationToken ct, bool suppress)
    {
        var w = AsyncLoop.Current.Rent(WaitKind.Frames, ct, suppress);
        w.TargetFrame = Time.FrameCount + Math.Max(1, frames);
        return w;
    }

    private static FrameWait Timed(double seconds, DelayType type, CancellationToken ct, bool suppress)
    {
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "delay is NaN");
        if (seconds <= 0) return Frames(1, ct, suppress);
        var scaled = type == DelayType.Scaled;
        var w = AsyncLoop.Current.Rent(scaled ? WaitKind.ScaledTime : WaitKind.UnscaledTime, ct, suppress);
        w.Start = scaled ? Time.Elapsed : Time.UnscaledElapsed;
        w.Duration = seconds;
        return w;
    }

    private static FrameWait Conditional(WaitKind kind, Func<bool> condition, CancellationToken ct, bool suppress)
    {
        var w = AsyncLoop.Current.Rent(kind, ct, suppress);
        w.Condition = condition;
        return w;
    }

    private static ValueTask AsValueTask(this FrameWait w) => new(w, w.Version);
    private static ValueTask<bool> AsValueTaskOfBool(this FrameWait w) => new(w, w.Version);
}
