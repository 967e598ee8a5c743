using System.Diagnostics;
using Pelloran.Content;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Raylib_cs;

namespace Pelloran.Desktop;

/// <summary>
/// Runs the engine loop in a Raylib window on the real clock: the render slot draws, the close button
/// runs the quit sequence, focus and minimise become focus and pause events, and resizes set the screen size.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Pelloran";
    public const string NoWindowMessage = "cannot open a window (no display?): use --headless";

    private readonly WindowOptions _options;
    private EngineHost _host = null!;
    private SceneRenderer _renderer = null!;
    private RenderWorld _world = null!;
    private int _fps = -1, _vsync = -1;
    private readonly WindowStateTracker _windowState = new();
    private Action<bool> _sendFocus = null!, _sendPause = null!;
    private int _frame;
    private readonly Stopwatch _watch = new();
    private double _drawMs, _renderSlotMs;
    private long _drawBytes;

    public WindowHost(WindowOptions options) { _options = options; }

    /// <summary>Opens the window and runs until it closes or the frame count is reached; returns the exit code.</summary>
    public static int Run(CommandLine cl, QuitSignals signals, StoreDisk? disk = null) => new WindowHost(cl.Window).RunWindow(cl, signals, disk);

    private int RunWindow(CommandLine cl, QuitSignals signals, StoreDisk? disk)
    {
        using (var probe = DisplayProbe.Open())
        {
            if (probe is null)
            {
                Console.Error.WriteLine(NoWindowMessage);
                return WindowOptions.NoWindowExitCode;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(_options.Width, _options.Height, Title);
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindowMessage);
            return WindowOptions.NoWindowExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is a game key, never a quit

        var audio = RaylibAudioBackend.TryOpen();
        BootedApp app;
        try
        {
            app = GameBoot.Start(new BootOptions
            {
                DataFolder = cl.DataDir,
                Seed = cl.Seed,
                WallStartUtc = cl.WallClockStart,
                RealWallClock = cl.WallClockStart is null,
                FixedDelta = cl.FixedDelta,
                DebugBuild = cl.DebugBuild,
                Scene = cl.Scene,
                StartScene = ContentRoot.StartScene,
                MemoryStoreScenes = ContentRoot.MemoryStoreScenes,
                Input = new RaylibInput(),
                Audio = audio,
                ScreenWidth = Raylib.GetRenderWidth(),
                ScreenHeight = Raylib.GetRenderHeight(),
                Headless = false,
                HookAssemblies = new[] { typeof(GameInfo).Assembly, typeof(ContentRoot).Assembly },
                InstallContent = host => ContentRoot.Install(host, headless: false),
                Services = cl.Services.Load(cl.DataDir),
                StoreDisk = disk,
            });
        }
        catch (Exception ex) when (ex is BootException or DataFolderException)
        {
            Console.Error.WriteLine(ex.Message);
            audio?.Dispose();
            Raylib.CloseWindow();
            return ex is DataFolderException ? ExitCodes.DataFolder : ExitCodes.BadOption;
        }
        using var _ = app;
        _host = app.Host;
        _sendFocus = _host.SendFocus;
        _sendPause = _host.SendPause;
        signals.Attach(_host);
        Log.Info($"window: {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
        if (audio is null) Log.Info(RaylibAudioBackend.NoDeviceMessage);

        _world = RenderWorld.Of(_host);
        _renderer = new SceneRenderer(Path.Combine(ContentRoot.DataFolder, "fonts"));
        _host.Register(FramePhase.Render, RenderSlot);

        var total = _options.TotalFrames;
        var stats = _options.BenchFrames is { } n ? new FrameStats(n) : null;
        var frameWatch = Stopwatch.StartNew();
        int gpuAtWarmup = 0, gpuAfter = 0;
        try
        {
            while (!_host.HasQuit)
            {
                if (Raylib.WindowShouldClose() && !_host.QuitRequested) _host.RequestQuit();
                ReadWindowState();
                ApplyFrameRate();
                _frame++;
                var start = frameWatch.Elapsed.TotalMilliseconds;
                _host.Frame();
                var end = frameWatch.Elapsed.TotalMilliseconds;
                if (_frame == WindowOptions.BenchWarmupFrames) gpuAtWarmup = _renderer.GpuObjectsCreated;
                if (stats is not null && _frame > WindowOptions.BenchWarmupFrames)
                    stats.Add(end - start, end - start - _renderSlotMs, _drawMs, _drawBytes);
                if (total is { } t && _frame == t && !_host.QuitRequested) _host.RequestQuit();
            }
        }
        finally
        {
            gpuAfter = _renderer.GpuObjectsCreated;
            _renderer.Dispose();
            SoundManager.Current?.StopAll();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        if (stats is not null) Console.WriteLine($"{stats.Report()}, {gpuAfter - gpuAtWarmup} GPU objects created after warm-up");
        return _host.FinalFlushFailed ? ExitCodes.FinalFlushFailed : ExitCodes.Ok;
    }

    private void RenderSlot()
    {
        _watch.Restart();
        Raylib.BeginDrawing();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _renderer.Draw(_world, _host.FindSystem<UiSystem>(), Screen.Width, Screen.Height);
        _drawBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Rlgl.DrawRenderBatchActive();
        if (_options.ScreenshotPath is { } path && _frame == _options.TotalFrames) Screenshot(path);
        _drawMs = _watch.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();   // swaps, polls input and waits for the frame rate
        _renderSlotMs = _watch.Elapsed.TotalMilliseconds;
    }

    private static void Screenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"screenshot written to {path}");
        else Log.Error($"screenshot could not be written to {path}");
    }

    private void ReadWindowState()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0 && (w != Screen.Width || h != Screen.Height)) Screen.SetSize(w, h);

        _windowState.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), _sendFocus, _sendPause);
    }

    private void ApplyFrameRate()
    {
        if (_host.TargetFrameRate == _fps && _host.VSyncCount == _vsync) return;
        _fps = _host.TargetFrameRate;
        _vsync = _host.VSyncCount;
        // Debug rates turn vsync off first, then set the target, so the cap is the rate asked for.
        if (_vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(_fps);
    }
}
