/*
 * Runs one host's due timers, then its frame work items, from a Tick registered for the async
 * phase. Adding and removing go through _gate, but callbacks run outside it, so a slow one does
 * not block other threads. A LoopTimer lists and unlists itself, while a work item stays until its
 * MoveNext returns false or throws.
 */
using R3;

namespace Pelloran.Engine.Reactive;

/// <summary>The reactive timers and frame work items of one host, run in its async phase.</summary>
internal sealed class ReactiveLoop
{
    /// <summary>
    /// Slack in seconds, so rounding does not cost a timer a frame: due at 1.0, it may fire at
    /// 0.9999995.
    /// </summary>
    internal const double TimeTolerance = 1e-6;

    private readonly object _gate = new();
    private readonly List<LoopTimer> _timers = new();
    private readonly List<LoopTimer> _timerPass = new();
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _itemsAdded = new();

    private ReactiveLoop(EngineHost host)
    {
        Host = host;
        host.Register(FramePhase.Async, Tick);
    }

    public EngineHost Host { get; }

    public static ReactiveLoop For(EngineHost host) => host.GetSystem(static h => new ReactiveLoop(h));

    public int TimerCount { get { lock (_gate) return _timers.Count; } }

    /// <summary>
    /// Re-arming a listed timer must not enter it twice, or one pass would visit it twice.
    /// </summary>
    internal void Add(LoopTimer timer) { lock (_gate) if (!_timers.Contains(timer)) _timers.Add(timer); }

    internal void Remove(LoopTimer timer) { lock (_gate) _timers.Remove(timer); }

    internal void Register(IFrameRunnerWorkItem item) { lock (_gate) _itemsAdded.Add(item); }

    private void Tick()
    {
        var frame = Time.FrameCount;
        var now = Time.UnscaledElapsed;

        // Timers armed during this pass (by a callback, say) wait for a later frame.
        lock (_gate) { _timerPass.Clear(); _timerPass.AddRange(_timers); }
        for (var i = 0; i < _timerPass.Count; i++)
        {
            var t = _timerPass[i];
            // Checked at its turn, so a timer disarmed by an earlier callback in this pass is
            // skipped.
            if (!t.Due(frame, now)) continue;
            try { t.Fire(now); }
            catch (Exception ex) { Log.Exception(ex, "reactive timer"); }
        }
        _timerPass.Clear();

        lock (_gate)
        {
            // Work items registered during a frame start in the next one.
            _items.AddRange(_itemsAdded);
            _itemsAdded.Clear();
        }
        // Compacts in place and keeps order: if the second of three items ends, the third moves to
        // index 1.
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool more;
            try { more = item.MoveNext(frame); }
            catch (Exception ex) { Log.Exception(ex, "reactive frame item"); more = false; }
            if (more) _items[kept++] = item;
        }
        _items.RemoveRange(kept, _items.Count - kept);
    }
}
