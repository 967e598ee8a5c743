using R3;

namespace Pelloran.Engine.Reactive;

/// <summary>Streams of the frame loop and app events, and ties from subscriptions to component lifetimes.</summary>
public static class GameObservable
{
    /// <summary>Emits once per frame in the async phase, from the next frame on.</summary>
    public static Observable<Unit> EveryUpdate(CancellationToken ct = default) => Observable.EveryUpdate(LoopFrameProvider.Instance, ct);

    /// <summary>Pause changes of the running host (true when the app goes to the background).</summary>
    public static Observable<bool> OnPause() => FromHostEvent(static (h, a) => h.PauseChanged += a, static (h, a) => h.PauseChanged -= a);

    /// <summary>Focus changes of the running host.</summary>
    public static Observable<bool> OnFocus() => FromHostEvent(static (h, a) => h.FocusChanged += a, static (h, a) => h.FocusChanged -= a);

    /// <summary>Emits once in the quit sequence, after OnApplicationQuit and before the final flush.</summary>
    public static Observable<Unit> OnQuit()
    {
        var host = RequireHost();
        return Observable.FromEvent(h => host.Quitting += h, h => host.Quitting -= h);
    }

    /// <summary>Disposes the subscription when the behaviour is torn down (at once if it already is).</summary>
    public static T AddTo<T>(this T disposable, Behaviour behaviour) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.Destroyed) { disposable.Dispose(); return disposable; }
        behaviour.DestroyToken.Register(static d => ((IDisposable)d!).Dispose(), disposable);
        return disposable;
    }

    /// <summary>Completes the stream when the behaviour is torn down.</summary>
    public static Observable<T> TakeUntilDestroy<T>(this Observable<T> source, Behaviour behaviour) =>
        source.TakeUntil(behaviour.DestroyToken);

    private static Observable<bool> FromHostEvent(Action<EngineHost, Action<bool>> add, Action<EngineHost, Action<bool>> remove)
    {
        var host = RequireHost();
        return Observable.FromEvent<bool>(h => add(host, h), h => remove(host, h));
    }

    private static EngineHost RequireHost() => EngineHost.Current ?? throw new InvalidOperationException("app event streams need a running EngineHost");
}
