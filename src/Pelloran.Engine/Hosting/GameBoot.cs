namespace Pelloran.Engine.Hosting;

/// <summary>
/// Boots the app the same way for the window, headless runs and tests: invariant culture, data folder,
/// host, wall clock, log file, seeded random, app info, stores, load hooks and content, then the first scene.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Boots an app. The loop's context stays current on the calling thread (the loop thread) so code the scene
    /// starts resumes on the loop. Throws <see cref="DataFolderException"/> for an unusable folder and
    /// <see cref="BootException"/> for an unknown scene.
    /// </summary>
    public static BootedApp Start(BootOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The device's language is read before the culture goes invariant.
        var language = AppInfo.LanguageName(System.Globalization.CultureInfo.CurrentUICulture);
        AppInfo.UseInvariantCulture();
        var folder = DataFolder.EnsureUsable(options.DataFolder);

        var host = new EngineHost(new EngineHostOptions
        {
            Clock = options.FixedDelta is { } dt ? new TestFrameClock(dt) : null,
            Input = options.Input,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            LogSink = options.LogSink,
        });
        using var running = host.Enter();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.SyncContext);

        var wall = options.RealWallClock
            ? WallClock.Real(options.WallZone)
            : WallClock.Following(() => host.Time.UnscaledElapsed, options.WallStartUtc, options.WallZone);
        host.Wall = wall;

        FileLogSink? logFile = null;
        if (options.LogToFile)
        {
            logFile = new FileLogSink(folder, () => wall.UtcNow, () => host.Time.FrameCount, options.WarningEcho);
            host.LogSinks.Add(logFile);
        }
        // Options read before the log existed kept their warnings for it.
        options.Services?.ReleaseWarnings();

        var seed = options.Seed ?? GameRandom.NewSeed();
        var random = new GameRandom(seed);
        var info = new AppInfo
        {
            DataFolder = folder,
            SystemLanguage = language,
            IsDebugBuild = options.DebugBuild || (!options.DebugFlagExact && AppInfo.CompiledAsDebug),
        };
        host.Random = random;
        host.Info = info;
        Log.Info($"boot: {info.ProductName} {info.Version}, data in {folder}, seed {seed}, wall clock {(wall.IsReal ? "real" : "following game time")} from {wall.UtcNow:O}{(info.IsDebugBuild ? ", debug build" : "")}");

        SoundManager.Install(host, options.Audio ?? new NullAudioBackend(recordPlays: false));

        var firstScene = options.Scene ?? options.StartScene;
        SaveFile save;
        Preferences prefs;
        if (firstScene is not null && options.MemoryStoreScenes.Contains(firstScene))
        {
            save = SaveFile.InMemory();
            prefs = Preferences.InMemory();
            StorageHookup.Attach(host, save, prefs);
            Log.Info($"boot: scene '{firstScene}' keeps the save and preferences in memory");
        }
        else (save, prefs) = StorageHookup.Open(host, folder, wall, options.StoreDisk);
        host.Save = save;
        host.Prefs = prefs;

        ServiceHub? services = null;
        if (options.Services is not null)
        {
            services = ServiceHub.Install(host, new ServiceHubSetup
            {
                App = info,
                Options = options.Services,
                Clock = wall,
                Headless = options.Headless,
                DebugBuild = info.IsDebugBuild,
            });
        }

        var app = new BootedApp(host, folder, wall, random, info, save, prefs, logFile, previousContext, services);
        try
        {
            var assemblies = new List<System.Reflection.Assembly> { typeof(GameBoot).Assembly };
            assemblies.AddRange(options.HookAssemblies);
            AppLoadHooks.RunPhase(assemblies, AppLoadPhase.Reset);
            options.InstallContent?.Invoke(host);
            AppLoadHooks.RunPhase(assemblies, AppLoadPhase.BeforeFirstScene);

            var scene = firstScene;
            if (scene is not null)
            {
                if (!host.Scenes.IsRegistered(scene))
                    throw new BootException($"unknown scene '{scene}'; known: {string.Join(", ", host.Scenes.BuilderNames.OrderBy(n => n, StringComparer.Ordinal))}");
                host.Scenes.LoadSceneNow(scene);
                Log.Info($"boot: scene '{scene}' loaded");
            }
        }
        catch
        {
            app.Dispose();
            throw;
        }
        return app;
    }
}
