using Pelloran.Content;
using Pelloran.Engine;

namespace Pelloran.Desktop;

/// <summary>
/// Plays the first frames of the play scene once, headless and out of sight, on a worker while the boot scene
/// waits: the real load then finds its code compiled and its types loaded instead of stopping for them (about a
/// third of the load's time). The run works on a copy of the save in a scratch folder of its own, which it
/// deletes, and logs nowhere.
/// </summary>
internal static class WarmUpRun
{
    public const int Frames = 3;
    public const string ScratchPrefix = "pelloran-warm-up-";

    /// <summary>Starts the run on a worker, outside the calling flow, so nothing of it reaches the caller's host.</summary>
    public static Task<bool> Start(string dataFolder, ServiceCommandLine services, bool debugBuild, string? scratchRoot = null)
    {
        using (ExecutionContext.SuppressFlow())
            return Task.Run(() => Run(dataFolder, services, debugBuild, scratchRoot ?? Path.GetTempPath()));
    }

    /// <summary>True when the play scene ran its frames; false when anything stopped it (only a head start is lost).</summary>
    private static bool Run(string dataFolder, ServiceCommandLine services, bool debugBuild, string scratchRoot)
    {
        string? folder = null;
        try
        {
            folder = Path.Combine(scratchRoot, ScratchPrefix + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            foreach (var name in new[] { Pelloran.Engine.Platform.AppDefaults.SaveFileName, Pelloran.Engine.Platform.AppDefaults.PreferencesFileName })
            {
                var from = Path.Combine(dataFolder, name);
                if (File.Exists(from)) File.Copy(from, Path.Combine(folder, name));
            }
            using var app = GameBoot.Start(new BootOptions
            {
                DataFolder = folder,
                Seed = 1,
                FixedDelta = EngineDefaults.TestFrameDelta,
                DebugBuild = debugBuild,
                Scene = ContentRoot.PlayScene,
                StartScene = ContentRoot.StartScene,
                MemoryStoreScenes = ContentRoot.MemoryStoreScenes,
                HookAssemblies = new[] { typeof(GameInfo).Assembly, typeof(ContentRoot).Assembly },
                InstallContent = host => ContentRoot.Install(host, headless: true),
                Services = services.Load(dataFolder),
                Headless = true,
                LogToFile = false,
            });
            app.Host.Headless = true;
            for (var i = 0; i < Frames; i++) app.Host.Frame();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            try { if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
