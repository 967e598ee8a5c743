using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Game.Tests.Core;

/// <summary>
/// Boots the app through the shared boot on the test clock, with the stores in a fresh folder, the silent
/// audio backend, a scripted pointer and an in-memory log; the stand-ins come only when a test asks for them,
/// with the debug flag it chooses. <see cref="Restart"/> starts a new app on the same folder.
/// The loop's context stays current on the test thread from the boot to <see cref="Dispose"/>, and every step
/// makes it current again in place of the runner's, so game code a test starts between frames resumes on the
/// loop as it would in the app. A test awaits only tasks that are already complete.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public static readonly DateTime DefaultStart = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    private readonly bool _ownsFolder;
    private readonly SynchronizationContext? _outerContext = SynchronizationContext.Current;

    private readonly Action<ServiceOptions>? _services;

    /// <param name="services">When given, every boot installs the service stand-ins with the options it sets.</param>
    public GameTestHost(string? folder = null, DateTime? startUtc = null, TimeZoneInfo? zone = null, Action<ServiceOptions>? services = null,
        bool debugBuild = true)
    {
        _services = services;
        DebugBuild = debugBuild;
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "pelloran-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Boot(startUtc ?? DefaultStart, zone ?? TimeZoneInfo.Utc);
    }

    public string Folder { get; }
    public EngineHost Host { get; private set; } = null!;
    public MemoryLogSink LogSink { get; private set; } = null!;
    public NullAudioBackend Audio { get; private set; } = null!;
    public SaveFile Save { get; private set; } = null!;
    public Preferences Prefs { get; private set; } = null!;
    public WallClock Wall { get; private set; } = null!;
    public TestPointer Pointer { get; private set; } = null!;
    /// <summary>Whether the app reports a debug build to the stand-ins; set before a restart to change it.</summary>
    public bool DebugBuild { get; set; } = true;

    /// <summary>The stand-ins, when this app installs them.</summary>
    public ServiceHub Services { get; private set; } = null!;

    public string SavePath => Path.Combine(Folder, AppDefaults.SaveFileName);

    public IEnumerable<string> Warnings => Lines(LogLevel.Warning);
    public IEnumerable<string> Errors => Lines(LogLevel.Error);
    public IEnumerable<string> Infos => Lines(LogLevel.Info);

    public IEnumerable<string> Lines(LogLevel level) => LogSink.Lines.Where(l => l.Level == level).Select(l => l.Text);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    // Worker-thread answers started in earlier frames are in before the next frame, however busy the machine is.
    private void Frame()
    {
        OnLoop();
        Host.FindSystem<ServiceHub>()?.Context.Loop.WaitForWorkers(WorkerWait);
        Host.Frame();
    }

    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(30);

    /// <summary>Puts the loop's context back in place of one the runner set (it wraps each test method in its own).</summary>
    private void OnLoop()
    {
        if (SynchronizationContext.Current != Host.SyncContext) SynchronizationContext.SetSynchronizationContext(Host.SyncContext);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Time.UnscaledElapsed + seconds - 1e-9;
        while (Time.UnscaledElapsed < end) Frame();
    }

    /// <summary>
    /// Starts game code as the loop would: its awaits resume in the loop's async phase instead of on the
    /// test runner's context.
    /// </summary>
    public T InLoop<T>(Func<T> start)
    {
        OnLoop();
        return start();
    }

    /// <summary>Clicks the UI button at <paramref name="path"/> ("Canvas/Panel/Close") and runs the two frames of the click.</summary>
    public void Click(string path)
    {
        Pointer.Click(Pelloran.Engine.UI.UiSystem.Get().ClickPointOf(path));
        Step(2);
    }

    /// <summary>Builds a scene from <paramref name="build"/> and loads it at once.</summary>
    public Scene LoadScene(Action<Scene> build, string name = "Test")
    {
        OnLoop();
        Host.Scenes.Register(name, build);
        Host.Scenes.LoadSceneNow(name);
        return Host.Scenes.ActiveScene;
    }

    /// <summary>Ends this app (quit sequence and flush) and boots a new one on the same folder.</summary>
    public void Restart(DateTime? startUtc = null)
    {
        var next = startUtc ?? Wall.UtcNow;
        var zone = Wall.LocalZone;
        Quit();
        _app?.Dispose();
        Boot(next, zone);
    }

    public void Quit()
    {
        OnLoop();
        Host.RequestQuit();
        Host.Frame();
    }

    private BootedApp? _app;

    private void Boot(DateTime startUtc, TimeZoneInfo zone)
    {
        Log.ClearSinks();
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
        Pointer = new TestPointer();
        Audio = new NullAudioBackend();
        _app = GameBoot.Start(new BootOptions
        {
            DataFolder = Folder,
            Seed = 12345,
            WallStartUtc = startUtc,
            WallZone = zone,
            FixedDelta = EngineDefaults.TestFrameDelta,
            Input = Pointer,
            Audio = Audio,
            HookAssemblies = [typeof(DataStore).Assembly, typeof(Pelloran.Content.ContentRoot).Assembly],
            LogToFile = false,
        });
        Host = _app.Host;
        Wall = _app.Wall;
        Save = _app.Save;
        Prefs = _app.Prefs;
        if (_services is null) return;
        var options = new ServiceOptions();
        _services(options);
        Services = ServiceHub.Install(Host, new ServiceHubSetup
        {
            App = new AppInfo { DataFolder = Folder, Version = "0.1.0", ProductName = "Pelloran", Identifier = "com.pelloran.game", IsDebugBuild = DebugBuild },
            Options = options,
            Clock = Wall,
            Headless = true,
            DebugBuild = DebugBuild,
        });
    }

    public void Dispose()
    {
        _app?.Dispose();
        SynchronizationContext.SetSynchronizationContext(_outerContext);
        Log.ClearSinks();
        if (!_ownsFolder) return;
        try
        {
            MakeWritable(Folder);
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void MakeWritable(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
