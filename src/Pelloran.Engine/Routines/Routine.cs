using System.Collections;
using System.Runtime.CompilerServices;

namespace Pelloran.Engine.Routines;

/// <summary>
/// A running frame-stepped routine: an iterator that yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, a nested enumerator (run in place), a Task (or ValueTask) or another routine.
/// Awaiting it resumes after it ended, whether it finished or was stopped.
/// </summary>
public sealed class Routine
{
    private enum WaitKind : byte { Frame, Scaled, Unscaled, Task, Routine }

    private readonly RoutineScheduler? _scheduler;
    private IEnumerator? _current;                  // innermost running enumerator
    private List<IEnumerator>? _outer;              // enclosing enumerators of nested ones
    private TaskCompletionSource? _ended;
    private WaitKind _wait;
    private int _resumeFrame;
    private double _until;
    private object? _waitOn;
    private bool _stepping;
    private bool _stopRequested;

    internal Routine(RoutineScheduler? scheduler, Behaviour? owner, IEnumerator root)
    {
        _scheduler = scheduler;
        Owner = owner;
        Root = root;
        _current = root;
        IsRunning = scheduler is not null;
    }

    internal RoutineScheduler? Scheduler => _scheduler;

    /// <summary>In the scheduler's list: an ended routine stays there until the next routines phase sweeps it out.</summary>
    internal bool Listed;

    /// <summary>Makes an ended, unlisted handle the start of <paramref name="root"/>, as a new one would be.</summary>
    internal void Reuse(IEnumerator root)
    {
        Root = root;
        _current = root;
        _outer?.Clear();
        _ended = null;
        _wait = WaitKind.Frame;
        _resumeFrame = 0;
        _until = 0;
        _waitOn = null;
        _stepping = false;
        _stopRequested = false;
        IsRunning = true;
    }

    /// <summary>A handle that never ran (the routine could not start).</summary>
    internal static Routine NotStarted(IEnumerator root) => new(null, null, root);

    /// <summary>False once the routine finished, failed or was stopped, even inside its first segment.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The behaviour it belongs to; null on the global runner.</summary>
    public Behaviour? Owner { get; }

    internal IEnumerator Root { get; private set; }

    /// <summary>Completes when the routine ends.</summary>
    public Task Completion
    {
        get
        {
            if (_ended is null)
            {
                _ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (!IsRunning) _ended.TrySetResult();
            }
            return _ended.Task;
        }
    }

    public TaskAwaiter GetAwaiter() => Completion.GetAwaiter();

    /// <summary>Ends the routine now; its iterators' finally blocks run. A stop from inside the routine takes effect at its next yield.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        if (_stepping) { _stopRequested = true; return; }
        End();
    }

    /// <summary>Runs the routine until its next yield (or its end).</summary>
    internal void Step()
    {
        _stepping = true;
        try
        {
            while (true)
            {
                bool moved;
                try { moved = _current!.MoveNext(); }
                catch (Exception ex)
                {
                    Log.Exception(ex, Owner is null ? "global routine" : $"routine of {Owner}");
                    _stepping = false;
                    End();
                    return;
                }
                if (_stopRequested) { _stepping = false; End(); return; }
                if (!moved)
                {
                    if (_outer is null || _outer.Count == 0) { _stepping = false; End(); return; }
                    (_current as IDisposable)?.Dispose();
                    _current = _outer[^1];
                    _outer.RemoveAt(_outer.Count - 1);
                    continue;
                }
                if (_current.Current is IEnumerator nested)
                {
                    (_outer ??= new List<IEnumerator>()).Add(_current);
                    _current = nested;
                    continue;
                }
                SetWait(_current.Current);
                return;
            }
        }
        finally { _stepping = false; }
    }

    private void SetWait(object? yielded)
    {
        _resumeFrame = Time.FrameCount + 1;
        _waitOn = null;
        switch (yielded)
        {
            case WaitForSeconds w when w.Seconds > 0:
                _wait = WaitKind.Scaled;
                _until = Time.Elapsed + w.Seconds;
                break;
            case WaitForSecondsRealtime w when w.Seconds > 0:
                _wait = WaitKind.Unscaled;
                _until = Time.UnscaledElapsed + w.Seconds;
                break;
            case Task t:
                _wait = WaitKind.Task;
                _waitOn = t;
                break;
            case ValueTask vt:
                // A frame wait yielded straight from GameTask; without this it would read as one frame.
                _wait = WaitKind.Task;
                _waitOn = vt.AsTask();
                break;
            case Routine r:
                _wait = WaitKind.Routine;
                _waitOn = r;
                break;
            default:
                // null, and anything else, waits one frame.
                _wait = WaitKind.Frame;
                break;
        }
    }

    /// <summary>Whether the yielded wait is over in this routines phase.</summary>
    internal bool Ready(int frame)
    {
        if (frame < _resumeFrame) return false;
        return _wait switch
        {
            WaitKind.Scaled => Time.Elapsed + RoutineScheduler.TimeTolerance >= _until,
            WaitKind.Unscaled => Time.UnscaledElapsed + RoutineScheduler.TimeTolerance >= _until,
            WaitKind.Task => ((Task)_waitOn!).IsCompleted,
            WaitKind.Routine => !((Routine)_waitOn!).IsRunning,
            _ => true,
        };
    }

    internal bool WaitsOnEndedRoutine(int frame) =>
        _wait == WaitKind.Routine && frame >= _resumeFrame && _waitOn is Routine { IsRunning: false };

    private void End()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _waitOn = null;
        // Innermost first, so nested finally blocks run before their callers'.
        Dispose(_current);
        if (_outer is not null)
            for (var i = _outer.Count - 1; i >= 0; i--) Dispose(_outer[i]);
        _current = null;
        _outer = null;
        _scheduler?.OnEnded(this);
        _ended?.TrySetResult();
    }

    private void Dispose(IEnumerator? e)
    {
        try { (e as IDisposable)?.Dispose(); }
        catch (Exception ex) { Log.Exception(ex, Owner is null ? "global routine cleanup" : $"routine cleanup of {Owner}"); }
    }
}
