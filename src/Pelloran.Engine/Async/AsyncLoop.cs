namespace Pelloran.Engine.Async;

/// <summary>The frame waits of one host: tokens are sampled at the top of each frame, waits are polled in the async phase.</summary>
internal sealed class AsyncLoop
{
    /// <summary>Slack for float time sums, so a 0.5 s delay on 1/60 frames ends on the 30th frame.</summary>
    internal const double TimeTolerance = 1e-6;

    private readonly EngineHost _host;
    private readonly List<FrameWait> _waits = new();
    private readonly Stack<FrameWait> _pool = new();

    private AsyncLoop(EngineHost host)
    {
        _host = host;
        AsyncDiagnostics.Install();
        host.Register(FramePhase.Clock, SampleCancellation);
        host.Register(FramePhase.Async, Poll);
    }

    /// <summary>The wait loop of the running host; waits are made on the loop thread.</summary>
    public static AsyncLoop Current
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("frame waits need a running EngineHost");
            if (!host.SyncContext.OnLoopThread) throw new InvalidOperationException("frame waits are made on the loop thread; post to EngineHost.SyncContext first");
            return For(host);
        }
    }

    public static AsyncLoop For(EngineHost host) => host.GetSystem(static h => new AsyncLoop(h));

    /// <summary>Waits not yet completed (for tests and the benchmark).</summary>
    public int PendingCount => _waits.Count;

    public FrameWait Rent(WaitKind kind, CancellationToken ct, bool suppress)
    {
        var w = _pool.Count > 0 ? _pool.Pop() : new FrameWait(this);
        w.Kind = kind;
        w.Token = ct;
        w.SuppressCancellation = suppress;
        w.CancelSeen = false;
        w.FirstCheckFrame = Time.FrameCount + 1;
        _waits.Add(w);
        return w;
    }

    internal void Return(FrameWait w) => _pool.Push(w);

    // A cancel made during a frame (in Update, in a continuation, between test steps) takes effect in
    // the next frame's async phase, so the canceller's own code always finishes first.
    private void SampleCancellation()
    {
        var waits = _waits;
        for (var i = 0; i < waits.Count; i++)
        {
            var w = waits[i];
            if (!w.CancelSeen && w.Token.IsCancellationRequested) w.CancelSeen = true;
        }
    }

    private void Poll()
    {
        var waits = _waits;
        var n = waits.Count;
        if (n == 0) return;
        var frame = Time.FrameCount;
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var w = waits[i];
            // Continuations run inside Poll and may add waits; those are appended after n.
            bool done;
            try { done = w.Poll(frame); }
            catch (Exception ex) { Log.Exception(ex, "async continuation"); done = !w.IsPending; }
            if (!done) waits[kept++] = w;
        }
        var added = waits.Count - n;
        for (var j = 0; j < added; j++) waits[kept + j] = waits[n + j];
        waits.RemoveRange(kept + added, waits.Count - kept - added);
    }
}
