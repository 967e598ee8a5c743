using System.Diagnostics;

namespace Pelloran.Engine.Hosting;

/// <summary>Runs a booted host without a window: unpaced for a span of game time, or paced until the app quits.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs frames as fast as they go until <paramref name="seconds"/> of unscaled time passed (or a quit), then the quit path. Returns the frames run.</summary>
    public static int RunFor(EngineHost host, double seconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        var frames = 0;
        var end = host.Time.UnscaledElapsed + seconds - 1e-9;
        while (!host.HasQuit && !host.QuitRequested && host.Time.UnscaledElapsed < end)
        {
            host.Frame();
            frames++;
        }
        return frames + Quit(host);
    }

    /// <summary>Runs frames paced to <paramref name="framesPerSecond"/> of real time until the quit sequence ran (a signal or the game asks for it).</summary>
    public static int RunPaced(EngineHost host, int framesPerSecond = EngineDefaults.TargetFrameRate)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        var period = 1.0 / framesPerSecond;
        var watch = Stopwatch.StartNew();
        var next = 0.0;
        var frames = 0;
        while (!host.HasQuit)
        {
            host.Frame();
            frames++;
            next += period;
            var wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) next = watch.Elapsed.TotalSeconds;   // far behind (a debugger stop): do not race to catch up
        }
        return frames;
    }

    /// <summary>Asks for the quit sequence and runs the frame that carries it out.</summary>
    public static int Quit(EngineHost host)
    {
        var frames = 0;
        if (!host.HasQuit && !host.QuitRequested) host.RequestQuit();
        while (!host.HasQuit)
        {
            host.Frame();
            frames++;
        }
        return frames;
    }
}
