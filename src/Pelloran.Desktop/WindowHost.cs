using System.Diagnostics;
using System.Runtime.InteropServices;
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
public sealed partial class WindowHost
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
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _drawMs, _renderSlotMs;
    private double _deadline;

    public WindowHost(WindowOptions options) { _options = options; }

    /// <summary>Opens the window and runs until it closes or the frame count is reached; returns the exit code.</summary>
    public static int Run(CommandLine cl, QuitSignals signals, StoreDisk? disk = null) => new WindowHost(cl.Window).RunWindow(cl, signals, disk);

    private int RunWindow(CommandLine cl, QuitSignals signals, StoreDisk? disk)
    {
        // The boot's slow parts that need no window (load-hook discovery, synthesised clips) run while the
        // window and its GL context come up, so the boot scene shows sooner.
        var hookAssemblies = new[] { typeof(GameBoot).Assembly, typeof(GameInfo).Assembly, typeof(ContentRoot).Assembly };
        Task.Run(() =>
        {
            // A failure here shows again, and is logged, when the boot asks for the same on the loop.
            try
            {
                foreach (var a in hookAssemblies) AppLoadHooks.HooksOf(a);
                foreach (var key in GameClips.MusicKeys) GameClips.Music(key);
                foreach (var key in GameClips.EffectKeys) GameClips.Effect(key);
            }
            catch (Exception) { }
            // The saved records' encoding, which the boot builds on its first read of the save.
            try { foreach (var type in Pelloran.Core.DataStore.RecordTypes) SaveJson.WarmUp(type); }
            catch (Exception) { }
        });
        // The window's own drawing code and the engine's are compiled ahead on a second worker, for the boot and the first frame.
        Task.Run(() => { PrepareMethods(typeof(WindowHost).Assembly); PrepareMethods(typeof(GameBoot).Assembly); });
        var engineAssemblies = new[] { typeof(WindowHost).Assembly, typeof(GameBoot).Assembly };
        using (var probe = DisplayProbe.Open())
        {
            if (probe is null)
            {
                Console.Error.WriteLine(NoWindowMessage);
                return WindowOptions.NoWindowExitCode;
            }
            NativeNoise.Silence();
            OpenWindow(_options.Msaa == true);
            // Which rasteriser runs shows only once a context exists; a hardware GL gets its multisampling by reopening.
            if (_options.Msaa is null && Raylib.IsWindowReady() && _options.WantsMsaa(GlRenderer()))
            {
                Raylib.CloseWindow();
                OpenWindow(true);
            }
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindowMessage);
            return WindowOptions.NoWindowExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is a game key, never a quit

        var audio = RaylibAudioBackend.TryOpen();
        using var input = new RaylibInput();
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
                Input = input,
                Audio = audio,
                ScreenWidth = Raylib.GetRenderWidth(),
                ScreenHeight = Raylib.GetRenderHeight(),
                Headless = false,
                HookAssemblies = hookAssemblies[1..],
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
        NativeNoise.LogReady();
        Log.Info($"window: {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, GL {GlRenderer()}, multisampling {(_msaa ? "4x" : "off")}, mouse buttons {(input.UsesRawButtons ? "from raw events" : "polled")}");
        // A warning, so the one line about sound reaches the terminal as well as the log.
        if (audio is null) Log.Warning(RaylibAudioBackend.NoDeviceMessage);

        _world = RenderWorld.Of(_host);
        _renderer = new SceneRenderer(Path.Combine(ContentRoot.DataFolder, "fonts"))
        {
            FlushEarly = OperatingSystem.IsLinux() && WindowOptions.IsSoftwareRasteriser(GlRenderer()),
        };
        _host.Register(FramePhase.Render, RenderSlot);

        var total = _options.TotalFrames;
        var stats = _options.BenchFrames is { } n ? new FrameStats(n) : null;
        var benchScene = cl.Scene ?? ContentRoot.PlayScene;
        var measureFrom = double.PositiveInfinity;
        var sceneFrame = -1;
        void OnSceneLoaded(Scene scene)
        {
            if (scene.Name != benchScene || sceneFrame >= 0) return;
            sceneFrame = _frame + 1;
            measureFrom = _watch.Elapsed.TotalMilliseconds + _options.BenchWarmupSeconds * 1000;
        }
        _host.SceneLoaded += OnSceneLoaded;
        if (_host.Scenes.ActiveScene.Name == benchScene) OnSceneLoaded(_host.Scenes.ActiveScene);
        int gpuAtWarmup = 0, gpuAfter = 0, gcAtWarmup = 0, gcAfter = 0;
        var measuring = false;
        try
        {
            while (!_host.HasQuit)
            {
                if (Raylib.WindowShouldClose() && !_host.QuitRequested) _host.RequestQuit();
                ReadWindowState();
                ApplyFrameRate();
                _frame++;
                // The boot scene's minimum stay counts from the launch, not from its own first frame.
                if (_frame == 1) _host.StartedAfter = SecondsSinceStart();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = _watch.Elapsed.TotalMilliseconds;
                _host.Frame();
                var worked = _watch.Elapsed.TotalMilliseconds;
                if (_frame == 1)
                {
                    LogSinceStart("first frame");
                    // While the boot scene waits, the game's own code is compiled ahead, so building the Game scene
                    // after the wait does not stop to compile it; on a few workers, as one alone was still at it when the wait ended.
                    Task.Run(() => PrepareMethodsInParallel(hookAssemblies[2], hookAssemblies[1]));
                    // Beside it, the framework's generic code that all of ours calls over value types, which no precompiled
                    // image holds; not before the first frame, as it is a lot of compiling the boot scene does not need.
                    Task.Run(() => PrepareGenericCalleesInParallel(hookAssemblies[2], hookAssemblies[1], engineAssemblies[1], engineAssemblies[0]));
                    // And the play scene's generated pictures, which its load would otherwise stop to work out (after
                    // the first frame, so their few megabytes of scratch bring no collection into the window's start).
                    Task.Run(() => { try { ContentRoot.PrepareAhead(); } catch (Exception) { } });
                    // On a normal start, the play scene's first frames once, headless, on a copy of the save.
                    if (cl.Scene is null) WarmUpRun.Start(cl.DataDir, cl.Services, cl.DebugBuild);
                }
                if (_frame == sceneFrame) LogSinceStart($"first frame of {benchScene}");
                Pace(worked);
                var end = _watch.Elapsed.TotalMilliseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (stats is not null && !measuring && start >= measureFrom)
                {
                    measuring = true;
                    gpuAtWarmup = _renderer.GpuObjectsCreated;
                    gcAtWarmup = GC.CollectionCount(0);
                }
                if (measuring && !stats!.Full)
                {
                    stats.Add(end - start, worked - start - _renderSlotMs, _drawMs, _renderSlotMs - _drawMs, bytes, _renderer.MeshDraws);
                    if (stats.Full) { gcAfter = GC.CollectionCount(0); if (!_host.QuitRequested) _host.RequestQuit(); }
                }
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
        if (stats is not null)
            Console.WriteLine(measuring
                ? $"{_options.Width}x{_options.Height}, multisampling {(_msaa ? "4x" : "off")}: {stats.Report(gcAfter - gcAtWarmup)}, {gpuAfter - gpuAtWarmup} GPU objects created after warm-up"
                : $"bench: {benchScene} never loaded, nothing measured");
        return _host.FinalFlushFailed ? ExitCodes.FinalFlushFailed : ExitCodes.Ok;
    }

    private bool _msaa;

    private static void PrepareMethodsInParallel(params System.Reflection.Assembly[] assemblies) => InParallel(assemblies, PrepareType);

    private static void PrepareGenericCalleesInParallel(params System.Reflection.Assembly[] assemblies)
    {
        var generics = new GenericInstantiations();
        InParallel(assemblies, type => PrepareGenericCallees(generics, type));
    }

    private static void InParallel(System.Reflection.Assembly[] assemblies, Action<Type> prepare)
    {
        var types = new List<Type>();
        foreach (var a in assemblies)
        {
            try { types.AddRange(a.GetTypes()); }
            catch (System.Reflection.ReflectionTypeLoadException) { }
        }
        // Handed out one at a time in order, so the content's scene builders come first.
        var parts = System.Collections.Concurrent.Partitioner.Create(types, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(parts, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, prepare);
    }

    private static void PrepareMethods(System.Reflection.Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException) { return; }
        foreach (var type in types) PrepareType(type);
    }

    private static void PrepareType(Type type)
    {
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        if (type.ContainsGenericParameters) return;
        foreach (var m in type.GetMethods(All))
        {
            if (m.IsAbstract || m.ContainsGenericParameters) continue;
            try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception) { }   // a method the runtime cannot compile ahead is compiled when first called
        }
        foreach (var c in type.GetConstructors(All))
        {
            try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(c.MethodHandle); }
            catch (Exception) { }
        }
    }

    private static void PrepareGenericCallees(GenericInstantiations generics, Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var m in type.GetMethods(AllDeclared))
            if (!m.IsAbstract && !m.ContainsGenericParameters) generics.PrepareCallees(m);
        foreach (var c in type.GetConstructors(AllDeclared)) generics.PrepareCallees(c);
    }

    private const System.Reflection.BindingFlags AllDeclared = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
        | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;

    private void OpenWindow(bool msaa)
    {
        _msaa = msaa;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(_options.Width, _options.Height, Title);
    }

    private static double SecondsSinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private static void LogSinceStart(string what) =>
        Log.Info(System.FormattableString.Invariant($"{what} shown {SecondsSinceStart():0.000} s after the process started"));

    /// <summary>The GL renderer string of the current context ("" when it cannot be read).</summary>
    private static string GlRenderer()
    {
        const uint GlRendererName = 0x1F01;
        if (!OperatingSystem.IsLinux()) return "";
        try { return Marshal.PtrToStringUTF8(glGetString(GlRendererName)) ?? ""; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    /// <summary>
    /// Waits for the frame's slot of the target rate. Raylib's own wait hides inside the buffer swap; waiting
    /// here keeps the swap measurable and paces by deadline, so sleep overshoot does not pull the rate below target.
    /// </summary>
    private void Pace(double now)
    {
        if (_fps <= 0) { _deadline = now; return; }
        var period = 1000.0 / _fps;
        _deadline += period;
        if (_deadline < now - period) _deadline = now;   // far behind (a stall): do not race to catch up
        while (true)
        {
            var left = _deadline - _watch.Elapsed.TotalMilliseconds;
            if (left <= 0) return;
            if (left > 4) Thread.Sleep((int)(left - 3));   // a sleep can overshoot by a millisecond or two on a busy machine
            else Thread.SpinWait(64);
        }
    }

    private void RenderSlot()
    {
        var start = _watch.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        _renderer.Draw(_world, _host.FindSystem<UiSystem>(), Screen.Width, Screen.Height);
        Rlgl.DrawRenderBatchActive();
        if (_options.ScreenshotPath is { } path && _frame == _options.TotalFrames) Screenshot(path);
        _drawMs = _watch.Elapsed.TotalMilliseconds - start;
        Raylib.EndDrawing();   // swaps and polls input; the frame rate is kept by Pace
        _renderSlotMs = _watch.Elapsed.TotalMilliseconds - start;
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
        Raylib.SetTargetFPS(0);
    }
}
