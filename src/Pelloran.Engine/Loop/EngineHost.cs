using System.Collections.Concurrent;

namespace Pelloran.Engine.Loop;

/// <summary>Options of one host run.</summary>
public sealed class EngineHostOptions
{
    /// <summary>Frame clock; real when null.</summary>
    public IFrameClock? Clock { get; init; }
    public IInputSource? Input { get; init; }
    public int ScreenWidth { get; init; } = EngineDefaults.HeadlessScreenWidth;
    public int ScreenHeight { get; init; } = EngineDefaults.HeadlessScreenHeight;
    /// <summary>A log sink the host has from its first line on (a test's in-memory log).</summary>
    public ILogSink? LogSink { get; init; }
}

/// <summary>
/// The single-threaded frame loop: clock, fixed steps, input, updates, async, and the slots the engine's systems fill.
/// It also owns every value of one run (time, input, screen, stores, wall clock, random source, log sinks and the
/// game's per-run singletons); the static names game code reads (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="Stores"/>...) pass through to the current host, so two hosts in one process never share one.
/// </summary>
public sealed class EngineHost : IDisposable
{
    // The host whose frame, boot or test step runs on this thread right now.
    [ThreadStatic] private static EngineHost? t_running;
    // The host made (or made current) in this flow of work; it follows a test across awaits onto other threads,
    // while work the engine queues without the flow (the save writer) sees none.
    private static readonly AsyncLocal<EngineHost?> s_ambient = new();

    /// <summary>The host of this thread: the one running a frame here, else the one of this flow of work; null when none.</summary>
    public static EngineHost? Current => t_running ?? s_ambient.Value;

    /// <summary>The current host for a per-run read; throws naming <paramref name="member"/> when there is none.</summary>
    public static EngineHost Of(string member) =>
        t_running ?? s_ambient.Value ?? throw new InvalidOperationException(
            $"{member} belongs to a running EngineHost, and none is current on this thread (create or boot one first, on this thread)");

    /// <summary>Makes this host the current one of the calling flow of work (a test resuming after an await, a thread of its own).</summary>
    public void MakeCurrent()
    {
        if (s_ambient.Value != this) s_ambient.Value = this;
    }

    /// <summary>Makes this host current on this thread until the scope ends (a step or boot run from outside a frame).</summary>
    public RunScope Enter()
    {
        var previous = t_running;
        t_running = this;
        return new RunScope(previous);
    }

    /// <summary>Puts back the host that was running before <see cref="Enter"/>.</summary>
    public readonly struct RunScope : IDisposable
    {
        private readonly EngineHost? _previous;
        internal RunScope(EngineHost? previous) { _previous = previous; }
        public void Dispose() => t_running = _previous;
    }

    // ---------------- per-run values ----------------

    /// <summary>This run's frame timing, read through <see cref="Pelloran.Engine.Time"/>.</summary>
    public FrameTime Time { get; } = new();

    internal InputState InputState = new();
    /// <summary>Set while a system modal is open: game reads then show no press.</summary>
    internal bool InputSuppressed;
    internal int ScreenWidth;
    internal int ScreenHeight;

    /// <summary>The open save file, or null before the boot opened it.</summary>
    public SaveFile? Save { get; set; }
    /// <summary>The open preference store, or null before the boot opened it.</summary>
    public Preferences? Prefs { get; set; }
    /// <summary>This run's calendar clock, set by the boot.</summary>
    public WallClock? Wall { get; set; }
    /// <summary>This run's seeded random source, set by the boot.</summary>
    public GameRandom? Random { get; set; }
    /// <summary>This run's app info, set by the boot.</summary>
    public AppInfo? Info { get; set; }
    /// <summary>The content folder settings files are read from.</summary>
    public string ContentFolder { get; set; } = SettingsFiles.DefaultContentFolder;
    internal TweenRunner? TweenOverride;
    internal bool QueriesHitTriggers = true;

    private int _activeVersion;
    private int _structureVersion;
    private long _activationStamps;
    private int _particleSeeds;

    /// <summary>Moves on with every active flag or parent change of this host's objects.</summary>
    internal int ActiveVersion => _activeVersion;
    internal void ActiveMaybeChanged() { _activeVersion++; _liveVersion++; }

    /// <summary>Moves on whenever one of this host's objects gains or loses a component or a child.</summary>
    internal int StructureVersion => _structureVersion;
    internal void StructureChanged() { _structureVersion++; _liveVersion++; }

    private int _liveVersion;
    /// <summary>
    /// Moves on with every change that may take a behaviour in or out of play: active flags, parents, components,
    /// a destroy, a collider switched on or off.
    /// </summary>
    internal int LiveVersion => _liveVersion;
    internal void LiveMaybeChanged() => _liveVersion++;

    /// <summary>Orders virtual camera activations: the later one wins a tie.</summary>
    internal long NextActivationStamp() => ++_activationStamps;

    /// <summary>Seeds of particle systems, in creation order, so a run's sparks repeat.</summary>
    internal int NextParticleSeed() => ++_particleSeeds;

    private readonly LogSinks _logSinks = new();
    /// <summary>The sinks that receive this host's log lines.</summary>
    internal LogSinks LogSinks => _logSinks;

    private object?[] _runSlots = new object?[64];

    /// <summary>The value of a per-run slot (see <see cref="RunLocal{T}"/>), or null before its first use.</summary>
    internal object? PeekSlot(int slot) => slot < _runSlots.Length ? _runSlots[slot] : null;

    internal void SetSlot(int slot, object? value)
    {
        if (slot >= _runSlots.Length) Array.Resize(ref _runSlots, Math.Max(slot + 1, _runSlots.Length * 2));
        _runSlots[slot] = value;
    }

    private readonly IFrameClock _clock;
    private readonly List<Action>[] _phases;
    private readonly List<Action> _fixedSystems = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroys = new();
    private readonly List<GameObject> _createdWhileSuspended = new();
    private readonly ConcurrentQueue<AppEvent> _appEvents = new();
    private int _wakeSuspended;
    private double _accumulator;
    private bool _behavioursDirty;
    private volatile bool _quitRequested;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        _clock = options.Clock ?? new RealFrameClock();
        InputSource = options.Input ?? new NoInput();
        _phases = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _phases.Length; i++) _phases[i] = new List<Action>();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        if (options.LogSink is not null) _logSinks.Add(options.LogSink);
        SyncContext = new LoopSynchronizationContext(Environment.CurrentManagedThreadId);
        // Current from here on in the creating flow, so what builds the run (the boot, a test) reads this host.
        s_ambient.Value = this;
        Scenes = new SceneRegistry(this);
    }

    public SceneRegistry Scenes { get; }

    /// <summary>The frame clock: real, or a test clock whose frame length a test may change.</summary>
    public IFrameClock Clock => _clock;
    public LoopSynchronizationContext SyncContext { get; }
    public IInputSource InputSource { get; set; }

    /// <summary>Whether the app has focus (focus events change it).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether the app is paused (minimised).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the quit sequence ran; the run loop stops after this frame.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Frame rate the window aims for; the window applies it.</summary>
    public int TargetFrameRate { get; set; } = EngineDefaults.TargetFrameRate;
    public int VSyncCount { get; set; } = EngineDefaults.VSyncCount;

    /// <summary>
    /// Set when nothing draws the frames: systems then skip what only a screen shows (turning world labels,
    /// trails, visibility of renderers nobody asks about), while every event still fires on the same frame.
    /// </summary>
    public bool Headless { get; set; }

    /// <summary>When set, each frame adds the time of its slots to it.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>
    /// Seconds the process ran before this host's first frame (a window's runtime, GL context and fonts); 0
    /// where the host's clock starts with the process, as in tests and headless runs. A start screen that
    /// must stay up a while counts it, so its minimum is from the moment the player launched the game.
    /// </summary>
    public double StartedAfter { get; set; }

    /// <summary>Raised on focus changes, after the behaviours' handlers.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Raised on pause changes, after the behaviours' handlers.</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>Raised in the quit sequence, after OnApplicationQuit and before the flush.</summary>
    public event Action? Quitting;
    /// <summary>Raised when pending saves must reach the disk now (focus loss, pause, quit).</summary>
    public event Action? FlushRequested;
    private readonly List<Func<string?>> _unsavedChecks = new();

    /// <summary>Raised after a scene was built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    private readonly Dictionary<Type, object> _systems = new();

    /// <summary>The host's single instance of an engine system, created on first use (a physics world, the UI).</summary>
    public T GetSystem<T>(Func<EngineHost, T> create) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _systems[typeof(T)] = made;
        return made;
    }

    /// <summary>Puts (or replaces) the host's instance of a system made elsewhere.</summary>
    public void SetSystem<T>(T system) where T : class => _systems[typeof(T)] = system;

    /// <summary>The system of type T if it was created.</summary>
    public T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a system to a frame phase; systems of a phase run in registration order.</summary>
    public void Register(FramePhase phase, Action tick)
    {
        if (phase == FramePhase.FixedStep) { RegisterFixed(tick); return; }
        _phases[(int)phase].Add(tick);
    }

    public void Unregister(FramePhase phase, Action tick)
    {
        if (phase == FramePhase.FixedStep) _fixedSystems.Remove(tick);
        else _phases[(int)phase].Remove(tick);
    }

    /// <summary>Adds a system that runs in each fixed step after FixedUpdate (physics).</summary>
    public void RegisterFixed(Action step) => _fixedSystems.Add(step);

    // ---------------- frame ----------------

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        var prevCtx = SynchronizationContext.Current;
        var prevHost = t_running;
        t_running = this;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            RunFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(prevCtx);
            t_running = prevHost;
        }
    }

    private void RunFrame()
    {
        // Clock
        var raw = _clock.NextDelta();
        var unscaled = (float)Math.Clamp(raw, 0, EngineDefaults.MaxDeltaTime);
        var scaled = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDeltaTime = scaled;
        Time.UnscaledElapsed += unscaled;
        var frameStartScaled = Time.Elapsed;
        Time.Elapsed += scaled;
        var profile = Profile;
        profile?.BeginFrame();
        RunPhase(FramePhase.Clock);
        profile?.Mark(FramePhase.Clock);

        // Fixed steps, by accumulator of scaled time
        _accumulator += scaled;
        var stepTime = frameStartScaled;
        while (_accumulator + EngineDefaults.FixedStepTolerance >= EngineDefaults.FixedStep)
        {
            _accumulator -= EngineDefaults.FixedStep;
            stepTime += EngineDefaults.FixedStep;
            Time.FixedElapsed = stepTime;
            Time.InFixedStep = true;
            try
            {
                RunPendingStarts();
                ForEachBehaviour(CallbackMask.FixedUpdate, static b => b.CallFixedUpdate(), "FixedUpdate");
                foreach (var s in Snapshot(_fixedSystems)) SafeRun(s, "fixed step");
            }
            finally { Time.InFixedStep = false; }
        }
        if (_accumulator < 0) _accumulator = 0;
        profile?.Mark(FramePhase.FixedStep);

        // Input and app events
        InputState.ClearEdges();
        try { InputSource.Sample(InputState); } catch (Exception ex) { Log.Exception(ex, "input"); }
        ProcessAppEvents();
        RunPhase(FramePhase.Input);
        profile?.Mark(FramePhase.Input);

        // Update
        RunPendingStarts();
        ForEachBehaviour(CallbackMask.Update, static b => b.CallUpdate(), "Update");
        RunPhase(FramePhase.Update);
        profile?.Mark(FramePhase.Update);

        // Async continuations, then the other slots
        SyncContext.Drain();
        RunPhase(FramePhase.Async);
        profile?.Mark(FramePhase.Async);
        RunPhase(FramePhase.Routines);
        profile?.Mark(FramePhase.Routines);
        RunPhase(FramePhase.Tweens);
        profile?.Mark(FramePhase.Tweens);
        RunPhase(FramePhase.Animation);
        profile?.Mark(FramePhase.Animation);
        RunPhase(FramePhase.Navigation);
        profile?.Mark(FramePhase.Navigation);
        ForEachBehaviour(CallbackMask.LateUpdate, static b => b.CallLateUpdate(), "LateUpdate");
        RunPhase(FramePhase.LateUpdate);
        profile?.Mark(FramePhase.LateUpdate);
        RunPhase(FramePhase.Camera);
        profile?.Mark(FramePhase.Camera);
        RunPhase(FramePhase.Render);
        profile?.Mark(FramePhase.Render);

        // End of frame
        RunDelayedDestroys();
        RunDestroyQueue();
        Scenes.RunPendingLoad();
        RunPhase(FramePhase.EndOfFrame);
        if (_behavioursDirty) { _behaviours.RemoveAll(b => b.TornDown); _behavioursDirty = false; _behavioursVersion++; }
        profile?.Mark(FramePhase.EndOfFrame);
    }

    private void RunPhase(FramePhase phase)
    {
        var list = _phases[(int)phase];
        if (list.Count == 0) return;
        foreach (var a in Snapshot(list))
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, phase.ToString()); }   // the name is built only on failure
        }
    }

    private readonly List<Action> _snapshot = new();

    private List<Action> Snapshot(List<Action> list)
    {
        // Phases are not re-entrant, so one scratch list serves them all.
        _snapshot.Clear();
        _snapshot.AddRange(list);
        return _snapshot;
    }

    private static void SafeRun(Action a, string where)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, where); }
    }

    // The behaviours that override Update, LateUpdate or FixedUpdate, in wake order, refiltered when the
    // behaviour list changes: most behaviours override none of them, and walking them all costs every frame.
    private readonly Dictionary<CallbackMask, (int Version, List<Behaviour> List)> _byCallback = new();
    private int _behavioursVersion;

    private List<Behaviour> WithCallback(CallbackMask mask)
    {
        if (_byCallback.TryGetValue(mask, out var entry) && entry.Version == _behavioursVersion) return entry.List;
        var list = entry.List ?? new List<Behaviour>();
        list.Clear();
        foreach (var b in _behaviours) if ((b.Overrides & mask) != 0) list.Add(b);
        _byCallback[mask] = (_behavioursVersion, list);
        return list;
    }

    private void ForEachBehaviour(CallbackMask mask, Action<Behaviour> call, string name)
    {
        // Behaviours woken during the walk wait for the next one, as they join the list after its end.
        var behaviours = WithCallback(mask);
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if ((b.Overrides & mask) == 0 || !b.Started || b.Destroyed || !b.Enabled) continue;
            if (!b.GameObject.ActiveInHierarchy) continue;
            Invoke(b, name, call);
        }
    }

    /// <summary>Runs a callback of a behaviour, logging a throw with the object path and type.</summary>
    internal static void Invoke(Behaviour b, string name, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex) { Log.Exception(ex, $"{name} of {b.GameObject.Transform.Path} ({b.GetType().Name})"); }
    }

    internal static void Invoke(Behaviour b, string name, Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, $"{name} of {b.GameObject.Transform.Path} ({b.GetType().Name})"); }
    }

    /// <summary>Runs frames until the condition holds or the quit sequence ran; returns false on quit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = int.MaxValue)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (HasQuit) return false;
            Frame();
        }
        return condition();
    }

    // ---------------- lifecycle ----------------

    internal void OnObjectCreated(GameObject go)
    {
        if (_wakeSuspended > 0) _createdWhileSuspended.Add(go);
    }

    internal void SuspendWake() => _wakeSuspended++;

    internal void ResumeWake()
    {
        if (--_wakeSuspended > 0) return;
        var created = _createdWhileSuspended.ToArray();
        _createdWhileSuspended.Clear();
        var set = new HashSet<GameObject>(created);
        foreach (var go in created)
        {
            var p = go.Transform.Parent;
            if (p is not null && set.Contains(p.GameObject)) continue;   // woken with its top-most new ancestor
            WakeTree(go);
        }
    }

    private void WakeTree(GameObject go)
    {
        if (go.Destroyed || !go.ActiveInHierarchy) return;
        var components = RentCopy(go.Components);
        foreach (var c in components)
            if (c is Behaviour b && !b.Destroyed && !b.Awoken) WakeBehaviour(b);
        Return(components);
        var children = RentCopy(go.Transform.ChildList);
        foreach (var child in children) WakeTree(child.GameObject);
        Return(children);
    }

    // Copies of component and child lists for walks whose callbacks may change them; kept for reuse, as
    // showing and hiding pooled objects walks them all the time. Walks nest, so each takes its own.
    private readonly Stack<List<Component>> _componentCopies = new();
    private readonly Stack<List<Transform>> _childCopies = new();

    private List<Component> RentCopy(IReadOnlyList<Component> source)
    {
        var list = _componentCopies.Count > 0 ? _componentCopies.Pop() : new List<Component>();
        for (var i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    private List<Transform> RentCopy(List<Transform> source)
    {
        var list = _childCopies.Count > 0 ? _childCopies.Pop() : new List<Transform>();
        list.AddRange(source);
        return list;
    }

    private void Return(List<Component> list) { list.Clear(); _componentCopies.Push(list); }

    private void Return(List<Transform> list) { list.Clear(); _childCopies.Push(list); }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (_wakeSuspended > 0) return;
        if (b.GameObject.ActiveInHierarchy) WakeBehaviour(b);
    }

    private void WakeBehaviour(Behaviour b)
    {
        b.Awoken = true;
        _behaviours.Add(b);
        _behavioursVersion++;
        Invoke(b, "Awake", static x => x.CallAwake());
        if (!b.Destroyed && b.Enabled && b.GameObject.ActiveInHierarchy) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        _enables++;
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        Invoke(b, "OnEnable", static x => x.CallOnEnable());
        if (!b.Started && !_pendingStarts.Contains(b)) _pendingStarts.Add(b);
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Invoke(b, "OnDisable", static x => x.CallOnDisable());
        BehaviourDisabled?.Invoke(b);
    }

    /// <summary>Raised after a behaviour's OnDisable (deactivation, disabling or teardown); routines end on it.</summary>
    public event Action<Behaviour>? BehaviourDisabled;

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (_wakeSuspended > 0 && active) return;   // woken when the build ends
        Propagate(go, active);
    }

    private void Propagate(GameObject go, bool active)
    {
        if (go.Destroyed) return;
        if (active && !go.ActiveSelf) return;
        var components = RentCopy(go.Components);
        foreach (var c in components)
        {
            if (c is not Behaviour b || b.Destroyed) continue;
            if (active)
            {
                if (!b.Awoken) WakeBehaviour(b);
                else if (b.Enabled) EnableBehaviour(b);
            }
            else if (b.Awoken) DisableBehaviour(b);
        }
        Return(components);
        var children = RentCopy(go.Transform.ChildList);
        foreach (var child in children)
            if (child.GameObject.ActiveSelf) Propagate(child.GameObject, active);
        Return(children);
    }

    // A pending start can only become due when a behaviour is enabled or an object's active flag or parent
    // changes: with neither since the last walk, those still waiting (on an object turned off) are not walked.
    private int _enables;
    private (int Enables, int Active) _startsWalked = (-1, -1);

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        // Taken before the walk: a Start that enables or shows something makes the next call walk again.
        var seen = (_enables, _activeVersion);
        if (seen == _startsWalked) return;
        _startsWalked = seen;
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            if (b.Destroyed || b.Started) { _pendingStarts.RemoveAt(i--); continue; }
            if (!b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            _pendingStarts.RemoveAt(i--);
            b.Started = true;
            Invoke(b, "Start", static x => x.CallStart());
        }
    }

    /// <summary>Runs a behaviour's Start now if it is still pending (before its first trigger).</summary>
    internal void RunStartIfPending(Behaviour b)
    {
        if (b.Started) return;
        _pendingStarts.Remove(b);
        b.Started = true;
        Invoke(b, "Start", static x => x.CallStart());
    }

    // ---------------- destroy ----------------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        foreach (var d in _delayedDestroys) if (d.Obj == obj) return;
        _delayedDestroys.Add((obj, Time.Elapsed + delay));
    }

    private void RunDelayedDestroys()
    {
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var (obj, due) = _delayedDestroys[i];
            if (obj.Destroyed) { _delayedDestroys.RemoveAt(i--); continue; }
            if (Time.Elapsed + 1e-9 < due) continue;
            _delayedDestroys.RemoveAt(i--);
            DestroyNow(obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.Destroyed) return;
        _liveVersion++;
        if (obj is GameObject go) MarkTree(go);
        else obj.Destroyed = true;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    private static void MarkTree(GameObject go)
    {
        go.Destroyed = true;
        foreach (var c in go.Components) c.Destroyed = true;
        foreach (var child in go.Transform.ChildList) MarkTree(child.GameObject);
    }

    internal void RunDestroyQueue()
    {
        // Teardown callbacks may destroy more; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            // A kept list for the batch; a teardown that runs the queue again takes a fresh one.
            var batch = _spareDestroyBatch ?? new List<EngineObject>();
            _spareDestroyBatch = null;
            batch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in batch) TearDown(obj);
            batch.Clear();
            _spareDestroyBatch = batch;
        }
    }

    private List<EngineObject>? _spareDestroyBatch;

    private void TearDown(EngineObject obj)
    {
        if (obj.TornDown) return;
        if (obj is GameObject go)
        {
            TearDownTree(go);
            if (go.Transform.Parent is { } p) p.ChildList.Remove(go.Transform);
            else go.LeaveSceneRoots();
            StructureChanged();
            return;
        }
        obj.TornDown = true;
        if (obj is Behaviour b) TearDownBehaviour(b);
        if (obj is Component c) c.GameObject.RemoveComponent(c);
        else obj.TearDownAsset();
    }

    private void TearDownTree(GameObject go)
    {
        if (go.TornDown) return;
        go.TornDown = true;
        foreach (var c in go.Components.ToArray())
        {
            if (c.TornDown) continue;
            c.TornDown = true;
            if (c is Behaviour b) TearDownBehaviour(b);
        }
        foreach (var child in go.Transform.ChildList.ToArray()) TearDownTree(child.GameObject);
    }

    private void TearDownBehaviour(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Invoke(b, "OnDisable", static x => x.CallOnDisable());
            BehaviourDisabled?.Invoke(b);
        }
        if (b.Awoken) Invoke(b, "OnDestroy", static x => x.CallOnDestroy());
        try { b.CancelDestroyToken(); } catch (Exception ex) { Log.Exception(ex, $"destroy token of {b}"); }
        _pendingStarts.Remove(b);
        _behavioursDirty = true;
    }

    internal void OnSceneLoaded(Scene scene)
    {
        try { SceneLoaded?.Invoke(scene); } catch (Exception ex) { Log.Exception(ex, "scene loaded"); }
    }

    // ---------------- app events ----------------

    private enum AppEventKind { Focus, Pause, Quit }
    private readonly record struct AppEvent(AppEventKind Kind, bool Value);

    /// <summary>Queues a focus change (from the window, a test or another thread); handled in the next input phase.</summary>
    public void SendFocus(bool hasFocus) => _appEvents.Enqueue(new AppEvent(AppEventKind.Focus, hasFocus));

    /// <summary>Queues a pause change.</summary>
    public void SendPause(bool paused) => _appEvents.Enqueue(new AppEvent(AppEventKind.Pause, paused));

    /// <summary>Asks for the quit sequence; safe from any thread (signals).</summary>
    public void RequestQuit()
    {
        _quitRequested = true;
        _appEvents.Enqueue(new AppEvent(AppEventKind.Quit, true));
    }

    public bool QuitRequested => _quitRequested;

    private void ProcessAppEvents()
    {
        while (_appEvents.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case AppEventKind.Focus: ApplyFocus(e.Value); break;
                case AppEventKind.Pause: ApplyPause(e.Value); break;
                case AppEventKind.Quit: RunQuitSequence(); break;
            }
        }
    }

    private void ApplyFocus(bool value)
    {
        if (HasFocus == value || HasQuit) return;
        HasFocus = value;
        ForEachAwake(CallbackMask.Focus, b => b.CallOnApplicationFocus(value), "OnApplicationFocus");
        try { FocusChanged?.Invoke(value); } catch (Exception ex) { Log.Exception(ex, "focus listeners"); }
        if (!value) RequestFlush();
    }

    private void ApplyPause(bool value)
    {
        if (IsPaused == value || HasQuit) return;
        IsPaused = value;
        ForEachAwake(CallbackMask.Pause, b => b.CallOnApplicationPause(value), "OnApplicationPause");
        try { PauseChanged?.Invoke(value); } catch (Exception ex) { Log.Exception(ex, "pause listeners"); }
        if (value) RequestFlush();
    }

    /// <summary>Focus loss, then pause, then OnApplicationQuit, then the final flush: a desktop close acts like a backgrounded phone app.</summary>
    private void RunQuitSequence()
    {
        if (HasQuit) return;
        Log.Info("quit: focus lost, paused, quitting");
        if (HasFocus) ApplyFocus(false);
        if (!IsPaused) ApplyPause(true);
        ForEachAwake(CallbackMask.Quit, b => b.CallOnApplicationQuit(), "OnApplicationQuit");
        try { Quitting?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "quit listeners"); }
        RequestFlush();
        foreach (var check in _unsavedChecks)
        {
            string? unsaved;
            try { unsaved = check(); }
            catch (Exception ex) { unsaved = $"progress may not be on disk ({ex.GetType().Name}: {ex.Message})"; }
            if (unsaved is null) continue;
            FinalFlushFailed = true;
            Log.Error($"quit: final flush FAILED: {unsaved}");
        }
        if (!FinalFlushFailed) Log.Info("quit: final flush done");
        HasQuit = true;
    }

    /// <summary>
    /// Adds a check the quit sequence runs after its final flush: null when the store's changes are on disk,
    /// else a text saying what is not. Any such text makes <see cref="FinalFlushFailed"/> true.
    /// </summary>
    public void AddUnsavedCheck(Func<string?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _unsavedChecks.Add(check);
    }

    /// <summary>True when the quit sequence's flush left changes off the disk.</summary>
    public bool FinalFlushFailed { get; private set; }

    private void RequestFlush()
    {
        try { FlushRequested?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "flush"); }
    }

    private void ForEachAwake(CallbackMask mask, Action<Behaviour> call, string name)
    {
        var n = _behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if ((b.Overrides & mask) == 0 || b.Destroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            Invoke(b, name, call);
        }
    }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        if (s_ambient.Value == this) s_ambient.Value = null;
        if (t_running == this) t_running = null;
    }
}
