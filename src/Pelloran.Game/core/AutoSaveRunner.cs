using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// The store's auto-save routine on the global routine runner, which outlives scene loads: a pass every
/// <see cref="DataStore.AutoSaveTime"/> seconds of game time, and one more whenever the app may be about to close.
/// </summary>
public sealed class AutoSaveRunner
{
    private readonly DataStore _store;
    private readonly EngineHost? _host;

    private AutoSaveRunner(DataStore store)
    {
        _store = store;
        _host = EngineHost.Current;
        if (_host is null) return;
        // The host raises these after every behaviour's own handler and before the flush, so the
        // changes those handlers make are written too.
        _host.PauseChanged += OnPause;
        _host.FocusChanged += OnFocus;
        _host.Quitting += OnQuit;
    }

    /// <summary>The running routine.</summary>
    public Routine Routine { get; private set; } = null!;

    /// <summary>Makes the runner; its first pass runs before this returns.</summary>
    internal static AutoSaveRunner Start(DataStore store)
    {
        var runner = new AutoSaveRunner(store);
        runner.Routine = RoutineRunner.Start(runner.Passes());
        return runner;
    }

    // One wait serves every pass: the routine reads its length when it is yielded and keeps nothing in it.
    private static readonly WaitForSeconds Pass = new(DataStore.AutoSaveTime);

    private IEnumerator Passes()
    {
        while (true)
        {
            _store.SavePending();
            yield return Pass;
        }
    }

    private void OnPause(bool paused)
    {
        if (paused) _store.SavePending();
    }

    private void OnFocus(bool hasFocus)
    {
        if (!hasFocus) _store.SavePending();
    }

    private void OnQuit() => _store.SavePending();
}
