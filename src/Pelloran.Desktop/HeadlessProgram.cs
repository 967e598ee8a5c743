/*
 * Boots the game from the parsed command line, drives its host without a window and turns the
 * outcome into an exit code. A data folder or boot failure ends the run with a message on stderr
 * before any frame. After the boot the quit signals are attached to the host, then it runs either
 * for a given span of game time, as fast as it can, or paced until it is told to quit. Both ways
 * yield a frame count for the closing line.
 */
using Pelloran.Content;
using Pelloran.Engine;

namespace Pelloran.Desktop;

/// <summary>The program without a window: boots the content's start scene and runs it headless.</summary>
public static class HeadlessProgram
{
    public static int Run(CommandLine cl, QuitSignals signals, StoreDisk? disk = null)
    {
        // Declared outside the try so that the catches cover only the boot; an exception thrown
        // while the game runs goes on to the caller.
        BootedApp app;
        try
        {
            app = GameBoot.Start(new BootOptions
            {
                DataFolder = cl.DataDir,
                Seed = cl.Seed,
                WallStartUtc = cl.WallClockStart,
                FixedDelta = cl.FixedDelta ?? EngineDefaults.TestFrameDelta,
                DebugBuild = cl.DebugBuild,
                Scene = cl.Scene,
                StartScene = ContentRoot.StartScene,
                MemoryStoreScenes = ContentRoot.MemoryStoreScenes,
                HookAssemblies = new[] { typeof(GameInfo).Assembly, typeof(ContentRoot).Assembly },
                InstallContent = host => ContentRoot.Install(host, headless: true),
                Services = cl.Services.Load(cl.DataDir),
                Headless = true,
                StoreDisk = disk,
            });
        }
        catch (DataFolderException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return ExitCodes.DataFolder;
        }
        catch (BootException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return ExitCodes.BadOption;
        }

        using (app)
        {
            app.Host.Headless = true;
            // A signal runs the same quit sequence a closing window does, so pending saves reach the disk.
            signals.Attach(app.Host);

            int frames;
            // Only a missing value selects the paced run: zero seconds still takes this timed
            // branch.
            if (cl.Seconds is { } seconds)
            {
                Console.WriteLine($"Pelloran headless: {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s of game time, unpaced; data in {app.DataFolder}");
                var watch = System.Diagnostics.Stopwatch.StartNew();
                var profile = app.Host.Profile = new FrameProfile();
                frames = HeadlessRunner.RunFor(app.Host, seconds);
                var real = watch.Elapsed.TotalSeconds;
                // The factor is game time over real time: 60 s simulated in 1.5 s prints as 40x.
                var report = System.FormattableString.Invariant($"headless: {frames} frames in {real:0.###} s of real time ({seconds / real:0}x), {profile.Report()}");
                Log.Info(report);
                Console.WriteLine($"Pelloran {report}");
            }
            else
            {
                Console.WriteLine($"Pelloran headless: paced at {EngineDefaults.TargetFrameRate} fps until Ctrl+C or SIGTERM; data in {app.DataFolder}");
                frames = HeadlessRunner.RunPaced(app.Host);
            }
            Console.WriteLine($"Pelloran headless: quit after {frames} frames; log in {app.LogPath}");
            // Checked once the run has ended, so a failed last flush is not reported as Ok;
            // returning from here still disposes the app first.
            if (app.Host.FinalFlushFailed) return ExitCodes.FinalFlushFailed;
        }
        return ExitCodes.Ok;
    }
}
