namespace Pelloran.Engine.Async;

/// <summary>A task the game completes by hand; awaiters resume at once in the completing call when it runs on the loop.</summary>
public sealed class CompletionSource<T>
{
    private readonly TaskCompletionSource<T> _source = new();

    public Task<T> Task => _source.Task;

    public bool TrySetResult(T result) => _source.TrySetResult(result);
    public bool TrySetCanceled(CancellationToken ct = default) => _source.TrySetCanceled(ct);
    public bool TrySetException(Exception error) => _source.TrySetException(error);

    public System.Runtime.CompilerServices.TaskAwaiter<T> GetAwaiter() => _source.Task.GetAwaiter();
}

/// <summary>A result-less task the game completes by hand.</summary>
public sealed class CompletionSource
{
    private readonly TaskCompletionSource _source = new();

    public Task Task => _source.Task;

    public bool TrySetResult() => _source.TrySetResult();
    public bool TrySetCanceled(CancellationToken ct = default) => _source.TrySetCanceled(ct);
    public bool TrySetException(Exception error) => _source.TrySetException(error);

    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => _source.Task.GetAwaiter();
}
