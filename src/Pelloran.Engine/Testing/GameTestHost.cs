using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace Pelloran.Engine.Testing;

/// <summary>
/// Boots the app headless on the test clock for one test: a fresh data folder (kept when the test fails), a fixed
/// seed and wall start, a scripted pointer and keys, and an in-memory log of this run only. In strict mode a logged
/// error fails the test at the next step unless it was allowed. The host is current in the test's flow from the
/// boot to <see cref="Dispose"/>, and every step makes it (and the loop's context) current again, so a test that
/// resumed on another thread still reads its own run, and game code it starts between frames resumes on the loop
/// as it would in the app; a test awaits only tasks that are already complete. Hosts of tests running side by
/// side share nothing.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly MemoryLogSink? _processLog;
    private readonly List<Func<string, bool>> _allowed = new();
    private readonly bool _ownsFolder;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly SynchronizationContext? _outerContext = SynchronizationContext.Current;
    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(30);
    private int _checkedLines;
    private bool _failed;
    private bool _disposed;

    private GameTestHost(GameTestOptions options)
    {
        Options = options;
        _ownsFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Directory.CreateTempSubdirectory("pelloran-test-").FullName;
        Input = new ScriptedInput();
        if (options.UnobservedFaults)
        {
            // Faults left behind by earlier tests surface now, before this test listens.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            _processLog = new MemoryLogSink();
            Log.AddProcessSink(_processLog);
            AsyncDiagnostics.Install();
        }
        AppDomain.CurrentDomain.FirstChanceException += NoteAssertion;
        try
        {
            App = GameBoot.Start(new BootOptions
            {
                DataFolder = DataFolder,
                Seed = options.Seed,
                WallStartUtc = options.WallStartUtc,
                WallZone = options.WallZone,
                FixedDelta = options.FrameDelta,
                DebugBuild = options.DebugBuild,
                DebugFlagExact = true,
                Scene = options.Scene,
                StartScene = options.StartScene,
                MemoryStoreScenes = options.MemoryStoreScenes,
                Input = options.Input ?? Input,
                LogSink = _log,
                Audio = options.Audio,
                HookAssemblies = options.HookAssemblies,
                InstallContent = options.InstallContent,
                LogToFile = options.LogToFile,
                WarningEcho = TextWriter.Null,
            });
        }
        catch
        {
            _failed = true;
            Cleanup();
            throw;
        }
        CheckStrict();
    }

    /// <summary>Boots a fresh app for a test.</summary>
    public static GameTestHost Boot(GameTestOptions? options = null) => new(options ?? new GameTestOptions());

    public GameTestOptions Options { get; }
    public BootedApp App { get; }
    public EngineHost Host => App.Host;
    public ScriptedInput Input { get; }
    public string DataFolder { get; }
    public WallClock Wall => App.Wall;
    public SaveFile Save => App.Save;
    public Preferences Prefs => App.Prefs;
    public GameRandom Random => App.Random;
    public string SavePath => Path.Combine(DataFolder, AppDefaults.SaveFileName);

    // ---------------- time ----------------

    /// <summary>Runs frames on the test clock.</summary>
    public void Step(int frames = 1)
    {
        OnLoop();
        using var running = Host.Enter();
        for (var i = 0; i < frames; i++)
        {
            OnLoop();
            // Worker-thread answers started in earlier frames are in before the next frame, however busy the machine is.
            Host.FindSystem<ServiceHub>()?.Context.Loop.WaitForWorkers(WorkerWait);
            Host.Frame();
            // Saves written off the frame are on disk, and their outcome logged, before the test looks.
            App.Save.WaitForWrites();
            App.Prefs.WaitForWrites();
            CheckStrict();
        }
    }

    /// <summary>Runs game code started by the test with the loop's context current, as the loop would.</summary>
    public T InLoop<T>(Func<T> start)
    {
        OnLoop();
        using var running = Host.Enter();
        return start();
    }

    /// <summary>
    /// Makes the host current in the test's flow and puts the loop's context back in place of one the runner set
    /// (it wraps each test method in its own).
    /// </summary>
    private void OnLoop()
    {
        Host.MakeCurrent();
        if (SynchronizationContext.Current != Host.SyncContext) SynchronizationContext.SetSynchronizationContext(Host.SyncContext);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(double seconds)
    {
        var time = Host.Time;
        var end = time.UnscaledElapsed + seconds - 1e-9;
        while (time.UnscaledElapsed < end) Step();
    }

    /// <summary>Runs frames until the condition holds; fails, naming it, after <paramref name="timeoutSeconds"/> of unscaled time.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 10,
        [CallerArgumentExpression(nameof(condition))] string conditionText = "")
    {
        OnLoop();
        var time = Host.Time;
        var end = time.UnscaledElapsed + timeoutSeconds;
        while (!condition())
        {
            if (time.UnscaledElapsed >= end) Fail($"timed out after {timeoutSeconds} s waiting for {conditionText}");
            if (Host.HasQuit) Fail($"the app quit while waiting for {conditionText}");
            Step();
        }
    }

    // ---------------- pointer and keys ----------------

    /// <summary>Puts the pointer down at a screen position (pixels, origin bottom-left); shows next frame.</summary>
    public void Press(Vector2 at) => Input.Press(at);
    public void MoveTo(Vector2 to) => Input.MoveTo(to);
    public void Release() => Input.Release();

    /// <summary>Presses and releases at one point over two frames.</summary>
    public void Tap(Vector2 at)
    {
        Input.Press(at);
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over <paramref name="seconds"/> of frames, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / Options.FrameDelta));
        Input.Press(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Input.Release();
        Step();
    }

    public void KeyDown(Key key) => Input.KeyDown(key);
    public void KeyUp(Key key) => Input.KeyUp(key);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }

    // ---------------- app events and wall clock ----------------

    /// <summary>Sends a focus change and runs the frame that handles it.</summary>
    public void SendFocus(bool hasFocus) { Host.SendFocus(hasFocus); Step(); }

    /// <summary>Sends a pause change and runs the frame that handles it.</summary>
    public void SendPause(bool paused) { Host.SendPause(paused); Step(); }

    /// <summary>Runs the quit sequence (focus loss, pause, quit, flush).</summary>
    public void SendQuit() { Host.RequestQuit(); Step(); }

    public void SetWall(DateTime utc) => Wall.Set(utc);
    public void AdvanceWall(TimeSpan by) => Wall.Advance(by);

    // ---------------- files and log ----------------

    /// <summary>The save file as it is on disk now (an empty object when there is none).</summary>
    public JsonObject ReadSave()
    {
        if (!File.Exists(SavePath)) return new JsonObject();
        return JsonNode.Parse(File.ReadAllText(SavePath))?.AsObject() ?? new JsonObject();
    }

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines => _log.Lines;
    public MemoryLogSink LogSink => _log;
    public IEnumerable<string> Errors => Lines(LogLevel.Error);
    public IEnumerable<string> Warnings => Lines(LogLevel.Warning);
    public IEnumerable<string> Infos => Lines(LogLevel.Info);
    public IEnumerable<string> Lines(LogLevel level) => _log.Lines.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>Lets errors whose text contains <paramref name="fragment"/> pass strict mode.</summary>
    public void AllowError(string fragment) => _allowed.Add(t => t.Contains(fragment, StringComparison.Ordinal));

    public void AllowErrors(Func<string, bool> match) => _allowed.Add(match);

    /// <summary>Keeps the data folder after the test, for a look at its files.</summary>
    public void KeepDataFolder() => _failed = true;

    private void CheckStrict()
    {
        if (!Options.Strict) return;
        var lines = _log.Lines;
        for (; _checkedLines < lines.Count; _checkedLines++)
        {
            var (level, text) = lines[_checkedLines];
            if (level != LogLevel.Error || _allowed.Any(a => a(text))) continue;
            _checkedLines++;
            Fail($"an error was logged (strict mode; allow it with AllowError): {text}");
        }
    }

    private void Fail(string message)
    {
        _failed = true;
        throw new GameTestFailure($"{message}\n(data folder kept: {DataFolder})");
    }

    // A failed assertion of the test itself keeps the folder too.
    private void NoteAssertion(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        var ns = e.Exception.GetType().Namespace;
        if (ns is not null && ns.StartsWith("Xunit", StringComparison.Ordinal)) _failed = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_failed) CheckStrict();
            if (_processLog is not null && !_failed)
            {
                // Faults nobody observed surface when their tasks are collected, on the collector's thread.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var fault = _processLog.Lines.FirstOrDefault(l => l.Level == LogLevel.Error && l.Text.Contains("unobserved task fault", StringComparison.Ordinal));
                if (fault.Text is not null) Fail($"a task fault nobody observed: {fault.Text}");
            }
        }
        finally { Cleanup(); }
    }

    private void Cleanup()
    {
        AppDomain.CurrentDomain.FirstChanceException -= NoteAssertion;
        if (_processLog is not null) Log.RemoveProcessSink(_processLog);
        App?.Dispose();
        SynchronizationContext.SetSynchronizationContext(_outerContext);
        if (!_ownsFolder) return;
        if (_failed) { Console.Error.WriteLine($"test data kept in {DataFolder}"); return; }
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
