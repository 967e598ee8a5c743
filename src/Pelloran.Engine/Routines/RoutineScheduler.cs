using System.Collections;

namespace Pelloran.Engine.Routines;

/// <summary>The routines of one host, stepped in the routines phase in the order they started.</summary>
internal sealed class RoutineScheduler
{
    internal const double TimeTolerance = 1e-6;

    private readonly List<Routine> _routines = new();
    private readonly Dictionary<Behaviour, List<Routine>> _byOwner = new();
    // An owner's list goes when its last routine ends and comes back with the next: kept, not made again.
    private readonly Stack<List<Routine>> _spareLists = new();
    private bool _dirty;

    private RoutineScheduler(EngineHost host)
    {
        host.Register(FramePhase.Routines, Tick);
        host.BehaviourDisabled += StopAll;
    }

    public static RoutineScheduler For(EngineHost host) => host.GetSystem(static h => new RoutineScheduler(h));

    public static RoutineScheduler Current
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("routines need a running EngineHost");
            if (!host.SyncContext.OnLoopThread) throw new InvalidOperationException("routines are started on the loop thread");
            return For(host);
        }
    }

    /// <summary>Routines still running.</summary>
    public int RunningCount => _routines.Count(r => r.IsRunning);

    public Routine Start(Behaviour? owner, IEnumerator routine, Routine? ended = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Routine r;
        if (ended is { IsRunning: false } && ended.Scheduler == this && ended.Owner == owner && (!ended.Listed || !_ticking))
        {
            // Not yet swept out: it leaves its old place, so it steps where a new routine would.
            if (ended.Listed) _routines.Remove(ended);
            r = ended;
            r.Reuse(routine);
        }
        else r = new Routine(this, owner, routine);
        r.Listed = true;
        _routines.Add(r);
        if (owner is not null)
        {
            if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Routine>();
            list.Add(r);
        }
        r.Step();   // the first segment runs inside the start call
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        _byOwner.Remove(owner);
        // Out of the table first, so the ends below leave it alone; a stop may start routines, so no shared scratch.
        foreach (var r in list) r.Stop();
        list.Clear();
        _spareLists.Push(list);
    }

    public void Stop(Behaviour owner, IEnumerator root)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        foreach (var r in list.ToArray()) if (ReferenceEquals(r.Root, root)) r.Stop();
    }

    internal void OnEnded(Routine r)
    {
        _dirty = true;
        if (r.Owner is not null && _byOwner.TryGetValue(r.Owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0)
            {
                _byOwner.Remove(r.Owner);
                _spareLists.Push(list);
            }
        }
    }

    private bool _ticking;

    private void Tick()
    {
        _ticking = true;
        try { Step(); }
        finally { _ticking = false; }
    }

    private void Step()
    {
        var frame = Time.FrameCount;
        var n = _routines.Count;   // routines started during the tick wait for the next frame
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner is { } owner && (owner.Destroyed || !owner.IsActiveAndEnabled)) { r.Stop(); continue; }
            if (r.Ready(frame)) r.Step();
        }
        // A routine waiting on one that ended later in this pass goes on in this frame too.
        for (var progress = true; progress;)
        {
            progress = false;
            for (var i = 0; i < n; i++)
            {
                var r = _routines[i];
                if (r.IsRunning && r.WaitsOnEndedRoutine(frame)) { r.Step(); progress = true; }
            }
        }
        if (_dirty)
        {
            var kept = 0;
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.IsRunning) _routines[kept++] = r;
                else r.Listed = false;
            }
            _routines.RemoveRange(kept, _routines.Count - kept);
            _dirty = false;
        }
    }
}
