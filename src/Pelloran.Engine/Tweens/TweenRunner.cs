namespace Pelloran.Engine.Tweens;

/// <summary>
/// Owns the live tweens and their pools, and moves them once a frame in the tween phase. A tween made in
/// frame N first moves in frame N + 1.
/// </summary>
public sealed class TweenRunner
{
    private readonly Func<long>? _frameClock;
    private readonly List<TweenCore> _live = new(256);
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    private long _ticks;

    /// <summary>A runner whose frames are its own ticks.</summary>
    public TweenRunner()
    {
    }

    /// <summary>A runner that reads the frame number from <paramref name="frameClock"/> (the loop's frame count).</summary>
    public TweenRunner(Func<long> frameClock)
    {
        ArgumentNullException.ThrowIfNull(frameClock);
        _frameClock = frameClock;
    }

    /// <summary>A runner that the current host's new tweens join instead of its own (tests that tick by hand); null for the host's.</summary>
    public static TweenRunner? Override
    {
        get => EngineHost.Of("TweenRunner." + nameof(Override)).TweenOverride;
        set => EngineHost.Of("TweenRunner." + nameof(Override)).TweenOverride = value;
    }

    /// <summary>
    /// The runner new tweens join: <see cref="Override"/> when set, else the current host's (made on first use
    /// and ticked in its tween phase).
    /// </summary>
    public static TweenRunner Current
    {
        get
        {
            var host = EngineHost.Of("TweenRunner." + nameof(Current));
            return host.TweenOverride ?? host.GetSystem(static h => ForHost(h));
        }
    }

    /// <summary>A runner for <paramref name="host"/>: frames are the loop's, and it moves tweens in the tween phase.</summary>
    private static TweenRunner ForHost(EngineHost host)
    {
        var time = host.Time;
        var runner = new TweenRunner(() => time.FrameCount);
        host.Register(FramePhase.Tweens, () => runner.Tick(time.FrameDeltaTime, time.UnscaledDeltaTime));
        return runner;
    }

    /// <summary>Top-level tweens and sequences still running (killed ones drop out at the next tick).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var core in _live)
            {
                if (core.Parent == null && core.State == TweenState.Active) n++;
            }

            return n;
        }
    }

    private long Frame => _frameClock?.Invoke() ?? _ticks;

    /// <summary>Moves every tween by one frame; the loop calls this once, in the tween phase.</summary>
    public void Tick(float scaledDeltaTime, float unscaledDeltaTime)
    {
        long frame = _frameClock?.Invoke() ?? ++_ticks;
        int kept = 0;
        // Tweens made by callbacks during the pass land at the end of the list and wait for the next frame.
        for (int i = 0; i < _live.Count; i++)
        {
            var core = _live[i];
            if (core.Parent != null) continue; // its sequence moves it now
            if (Step(core, frame, scaledDeltaTime, unscaledDeltaTime)) _live[kept++] = core;
            else Release(core);
        }

        _live.RemoveRange(kept, _live.Count - kept);
    }

    /// <summary>Steps one top-level tween; false once it is done with.</summary>
    private static bool Step(TweenCore core, long frame, float scaled, float unscaled)
    {
        if (core.IsFinished)
        {
            if (core.AwaitersPending) core.ResumeAwaiters();
            return false;
        }

        if (core.CreatedFrame >= frame) return true;

        if (core.Link is { } link && !link.IsAlive())
        {
            core.Kill(complete: false);
            return true;
        }

        if (core.HasToken && core.Token.IsCancellationRequested)
        {
            // Seen here, acted on now; the awaiters hear of it at the tween's next turn.
            core.HasToken = false;
            core.Kill(core.CancelBehaviour == TweenCancelBehaviour.Complete);
            return true;
        }

        if (core.Paused) return true;

        core.Clock += core.Unscaled ? unscaled : scaled;
        core.SafeGoto(core.Clock, toEnd: false, resume: true);
        // A tween killed by its own callbacks keeps its turn for the awaiters.
        return !core.IsFinished || core.AwaitersPending;
    }

    /// <summary>Kills every tween of this runner (in place or to the end).</summary>
    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var core = _live[i];
            if (core.Parent == null) core.Kill(complete);
        }
    }

    internal T Rent<T>(double duration, Ease ease) where T : TweenCore, new()
    {
        if (duration < 0 || !double.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be 0 or more seconds.");
        T core = _pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        core.Activate(this, duration, ease);
        core.CreatedFrame = Frame;
        _live.Add(core);
        return core;
    }

    /// <summary>Sends a finished core back to the pool, unless a task result still has to be read from it.</summary>
    internal void Release(TweenCore core)
    {
        if (core.PendingResults > 0)
        {
            core.Released = true;
            return;
        }

        Recycle(core);
    }

    internal void Recycle(TweenCore core)
    {
        var type = core.GetType();
        core.Reset();
        if (!_pools.TryGetValue(type, out var pool))
        {
            pool = new Stack<TweenCore>();
            _pools.Add(type, pool);
        }

        pool.Push(core);
    }

    internal static void Report(Exception ex, TweenCore core) => Log.Exception(ex, $"tween ({core.Describe()})");
}
