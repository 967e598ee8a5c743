/*
 * Starts the real program in a process of its own, clicks the gear and the dialog's close button
 * through xdotool, and judges from window captures whether the settings opened and closed. Run
 * starts the outside tools and SettingsShown reads a capture. The test waits in turn for the
 * window, for the log line of the game scene and for the how-to-play panel to close, and only then
 * counts ten rounds. It needs a display, and both xdotool and import on the PATH.
 */
using System.Diagnostics;
using Pelloran.Content;
using Pelloran.Content.Hud;
using Pelloran.Engine.UI;

namespace Pelloran.Desktop.Tests;

/// <summary>Clicks sent to the real window by xdotool, each a press and release with no hold, as a fast mouse gives.</summary>
[Collection("Engine")]
public class WindowClickTests
{
    private const int Width = 540, Height = 960;

    private static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>
    /// The exit code is not looked at. A search that finds no window gives an empty string, which
    /// the caller's loop takes as not there yet.
    /// </summary>
    private static string Run(string tool, string arguments)
    {
        var psi = new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>Whether the settings panel covers the window's middle, from a capture of the window.</summary>
    private static bool SettingsShown(string window, string shot)
    {
        Run("import", $"-window {window} \"{shot}\"");
        var image = ScreenshotImage.Load(shot);
        var panel = SettingDialogTemplate.PanelColor;
        // Samples every second pixel of the middle half by the middle fifth. A 540 by 960 capture
        // gives 135 × 96 = 12960 samples, of which more than 1296 must be near the panel's colour,
        // so texts and controls may cover much of it.
        int hits = 0, total = 0;
        for (var y = image.Height * 2 / 5; y < image.Height * 3 / 5; y += 2)
        for (var x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
        {
            total++;
            var (r, g, b, _) = image[x, y];
            if (Math.Abs(r - panel.R * 255) < 12 && Math.Abs(g - panel.G * 255) < 12 && Math.Abs(b - panel.B * 255) < 12) hits++;
        }
        return hits > total / 10;
    }

    [SkippableFact]
    public void Ten_quick_clicks_on_the_gear_open_the_settings_ten_times_and_the_close_button_shuts_them()
    {
        WindowSmokeTests.RequireDisplay();
        var missing = new[] { "xdotool", "import" }.Where(t => !Has(t)).ToArray();
        if (missing.Length > 0)
        {
            var reason = $"{string.Join(" and ", missing)} not installed";
            // On CI a missing tool fails the test, so it cannot go unnoticed there; elsewhere the
            // test is skipped.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", reason);
            Skip.If(true, reason);
        }

        // A new data folder for each run, so the log searched below cannot hold a line from an
        // earlier run.
        var tmp = Path.Combine(Path.GetTempPath(), "pelloran-clicks-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(tmp);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The high frame count keeps the program running through all the clicks; the finally block
        // is what ends it.
        var psi = new ProcessStartInfo(dotnet, $"\"{WindowSmokeTests.ProgramPath()}\" --window {Width}x{Height} --frames 100000 --data-dir \"{tmp}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var game = Process.Start(psi)!;
        try
        {
            var window = "";
            // Up to 120 tries 250 ms apart, so at least 30 seconds. If several windows match, the
            // first is used.
            for (var i = 0; i < 120 && window.Length == 0; i++)
            {
                Thread.Sleep(250);
                window = Run("xdotool", "search --name ^Pelloran$").Split('\n')[0];
            }
            Assert.False(window.Length == 0, "no window named Pelloran appeared");
            // Past the boot scene, into the game, however slow the machine.
            var log = Path.Combine(tmp, Pelloran.Engine.Platform.AppDefaults.LogFileName);
            bool InGame()
            {
                try
                {
                    // The game still has the log open for writing, so the read must share it. A
                    // log that does not exist yet throws an IOException too and counts as not in
                    // the game.
                    using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    return new StreamReader(f).ReadToEnd().Contains("WorldMapAccessor initialized");
                }
                catch (IOException) { return false; }
            }
            for (var i = 0; i < 240 && !InGame(); i++) Thread.Sleep(250);
            Assert.True(InGame(), "the game scene never loaded");
            Thread.Sleep(1500);
            // The how-to-play panel is up over the HUD; a click anywhere closes it once it has been up a second.
            Run("xdotool", $"mousemove --window {window} {Width / 2} {Height / 2} click 1");
            Thread.Sleep(1000);

            // Where the HUD puts the gear and the dialog its close button, in window pixels from the top left.
            var scale = Canvas.ScaleFor(Width, Height);
            // The gear is 48 HUD pixels in from the right and top edges, scaled to the window.
            var gear = (X: Width - HudLayout.Px(48) * scale, Y: HudLayout.Px(48) * scale);
            var panel = SettingDialogTemplate.PanelSize;
            // The button is 80 units in from the panel's right and top edges. The panel is
            // centred, and window y grows downwards, so the height is subtracted.
            var close = (X: Width / 2f + (panel.X / 2 - 80) * scale, Y: Height / 2f - (panel.Y / 2 - 80) * scale);

            // One click each; a lost click never shows, however long the wait for its dialog.
            bool Becomes(bool shown, string name)
            {
                // Looks up to ten times, 300 ms apart, and returns at the first match, so a slow
                // dialog costs time but not the round.
                for (var t = 0; t < 10; t++)
                {
                    Thread.Sleep(300);
                    if (SettingsShown(window, Path.Combine(tmp, name)) == shown) return true;
                }
                return false;
            }
            int opened = 0, closed = 0;
            for (var i = 0; i < 10; i++)
            {
                Run("xdotool", $"mousemove --window {window} {(int)gear.X} {(int)gear.Y} click 1");
                if (Becomes(true, $"open{i}.png")) opened++;
                Run("xdotool", $"mousemove --window {window} {(int)close.X} {(int)close.Y} click 1");
                if (Becomes(false, $"closed{i}.png")) closed++;
            }
            // Comparing both counts at once makes a failure show whether opening or closing lost
            // clicks.
            Assert.Equal((10, 10), (opened, closed));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
        // Reached only when the checks pass, so a failed run leaves its captures and log behind to
        // look at.
        Directory.Delete(tmp, recursive: true);
    }
}
