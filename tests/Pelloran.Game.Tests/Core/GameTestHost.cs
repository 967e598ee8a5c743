using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.Testing;
using EngineTestHost = Pelloran.Engine.Testing.GameTestHost;

namespace Pelloran.Game.Tests.Core;

/// <summary>
/// The game's face of the engine's test host: boots the app on the test clock, with the stores in a fresh
/// folder, the silent audio backend, a scripted pointer and an in-memory log, and without strict mode; the
/// stand-ins come only when a test asks for them, with the debug flag it chooses, and after the load hooks.
/// <see cref="Restart"/> starts a new app on the same folder. As with the engine's host, the loop's context is
/// current on the test thread from the boot to <see cref="Dispose"/>, so game code a test starts between frames
/// resumes on the loop; a test awaits only tasks that are already complete.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public static readonly DateTime DefaultStart = GameTestOptions.DefaultWallStart;

    private readonly bool _ownsFolder;
    private readonly Action<ServiceOptions>? _services;
    private readonly double? _frameDelta;
    private readonly bool _recordSounds;
    private EngineTestHost _test = null!;

    /// <param name="services">When given, every boot installs the service stand-ins with the options it sets.</param>
    /// <param name="recordSounds">False for long runs that never ask what was heard: the backend then keeps no list of plays.</param>
    public GameTestHost(string? folder = null, DateTime? startUtc = null, TimeZoneInfo? zone = null, Action<ServiceOptions>? services = null,
        bool debugBuild = true, double? frameDelta = null, bool recordSounds = true)
    {
        _recordSounds = recordSounds;
        _frameDelta = frameDelta;
        _services = services;
        DebugBuild = debugBuild;
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "pelloran-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Boot(startUtc ?? DefaultStart, zone ?? TimeZoneInfo.Utc);
    }

    public string Folder { get; }
    public EngineHost Host => _test.Host;
    public MemoryLogSink LogSink => _test.LogSink;
    public NullAudioBackend Audio { get; private set; } = null!;
    public SaveFile Save => _test.Save;
    public Preferences Prefs => _test.Prefs;
    public WallClock Wall => _test.Wall;
    public TestPointer Pointer { get; private set; } = null!;
    /// <summary>Whether the app reports a debug build to the stand-ins; set before a restart to change it.</summary>
    public bool DebugBuild { get; set; } = true;

    /// <summary>The stand-ins, when this app installs them.</summary>
    public ServiceHub Services { get; private set; } = null!;

    public string SavePath => Path.Combine(Folder, AppDefaults.SaveFileName);

    public IEnumerable<string> Warnings => Lines(LogLevel.Warning);
    public IEnumerable<string> Errors => Lines(LogLevel.Error);
    public IEnumerable<string> Infos => Lines(LogLevel.Info);

    public IEnumerable<string> Lines(LogLevel level) => _test.Lines(level);

    public void Step(int frames = 1) => _test.Step(frames);

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds) => _test.RunFor(seconds);

    /// <summary>
    /// Starts game code as the loop would: its awaits resume in the loop's async phase instead of on the
    /// test runner's context.
    /// </summary>
    public T InLoop<T>(Func<T> start) => _test.InLoop(start);

    /// <summary>Clicks the UI button at <paramref name="path"/> ("Canvas/Panel/Close") and runs the two frames of the click.</summary>
    public void Click(string path)
    {
        Pointer.Click(Pelloran.Engine.UI.UiSystem.Get().ClickPointOf(path));
        Step(2);
    }

    /// <summary>Builds a scene from <paramref name="build"/> and loads it at once.</summary>
    public Scene LoadScene(Action<Scene> build, string name = "Test") => InLoop(() =>
    {
        Host.Scenes.Register(name, build);
        Host.Scenes.LoadSceneNow(name);
        return Host.Scenes.ActiveScene;
    });

    /// <summary>Ends this app (quit sequence and flush) and boots a new one on the same folder.</summary>
    public void Restart(DateTime? startUtc = null)
    {
        var next = startUtc ?? Wall.UtcNow;
        var zone = Wall.LocalZone;
        Quit();
        _test.Dispose();
        Boot(next, zone);
    }

    public void Quit() => _test.SendQuit();

    private void Boot(DateTime startUtc, TimeZoneInfo zone)
    {
        Pointer = new TestPointer();
        Audio = new NullAudioBackend(_recordSounds);
        _test = EngineTestHost.Boot(new GameTestOptions
        {
            DataFolder = Folder,
            Seed = GameTestOptions.DefaultSeed,
            DebugBuild = DebugBuild,
            FrameDelta = _frameDelta ?? EngineDefaults.TestFrameDelta,
            WallStartUtc = startUtc,
            WallZone = zone,
            Input = Pointer,
            Audio = Audio,
            HookAssemblies = [typeof(DataStore).Assembly, typeof(Pelloran.Content.ContentRoot).Assembly],
            LogToFile = false,
            Strict = false,
        });
        if (_services is null) return;
        var options = new ServiceOptions();
        _services(options);
        Services = _test.InLoop(() => ServiceHub.Install(Host, new ServiceHubSetup
        {
            App = new AppInfo { DataFolder = Folder, Version = "0.1.0", ProductName = "Pelloran", Identifier = "com.pelloran.game", IsDebugBuild = DebugBuild },
            Options = options,
            Clock = Wall,
            Headless = true,
            DebugBuild = DebugBuild,
        }));
    }

    public void Dispose()
    {
        _test.Dispose();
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
