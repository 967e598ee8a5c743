/*
 * Runs the built program as a child process with a fixed frame time, then checks its exit code,
 * log and screenshot pixels. To learn which pixel to look at, a test boots the same scene in an
 * in-process EngineHost of the screenshot's size and projects world points through that scene's
 * camera. Screen points count y from the bottom and image rows from the top, hence the height - 1
 * - y conversions. Tests call RequireDisplay before they start the program.
 */
using System.Diagnostics;
using System.Numerics;
using Pelloran.Content;
using Pelloran.Content.Showcase;
using Pelloran.Engine;

namespace Pelloran.Desktop.Tests;

/// <summary>Starts the real program in a window, lets it draw the showcase, and reads its screenshot and log.</summary>
[Collection("Engine")]
public class WindowSmokeTests
{
    private const int Frames = 90;
    /// <summary>
    /// One sixtieth of a second, so 90 frames make 1.5 s of scene time.
    /// </summary>
    private const string FrameDelta = "0.0166666667";

    /// <summary>
    /// Returns only if an X11 or Wayland display is named in the environment. Skip.If works by
    /// throwing, so callers must be marked SkippableFact or SkippableTheory, or the skip would
    /// count as a failure.
    /// </summary>
    internal static void RequireDisplay()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (hasDisplay) return;
        const string reason = "no display: run under xvfb-run to test the window";
        // Must come before Skip.If: on CI a missing display fails the test, so a badly set up
        // runner cannot pass by skipping the window tests.
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", reason);
        Skip.If(true, reason);
    }

    /// <summary>Runs a scene for some frames into a fresh folder (kept as the test's artefact); returns the screenshot and log.</summary>
    internal static (ScreenshotImage Image, string[] Log, string Shot) Capture(string scene, int frames, string extra = "")
    {
        // Part of a new GUID keeps runs of the same scene from sharing a log or screenshot.
        var tmp = Path.Combine(Path.GetTempPath(), $"pelloran-{scene}-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(tmp);
        var shot = Path.Combine(tmp, "shot.png");
        // A fixed clock, so what moves (the orbiting white sphere) is where it is in frame N however slow the machine.
        var (exit, output) = RunProgram($"--scene {scene} --frames {frames} --fixed-dt {FrameDelta} --screenshot \"{shot}\" --data-dir \"{tmp}\" {extra}");
        // Checked before the log is read, so a crash reports the program's own output instead of a
        // missing file.
        Assert.True(exit == 0, $"exit {exit}\n{output}");
        var log = File.ReadAllLines(Path.Combine(tmp, AppDefaults.LogFileName));
        // The program can log an error and still exit with 0, so the log is checked as well.
        Assert.DoesNotContain(log, l => l.Contains("] Error:"));
        return (ScreenshotImage.Load(shot), log, shot);
    }

    [SkippableTheory]
    [InlineData(0, 0)]          // the default window
    [InlineData(720, 800)]      // another shape: screen size and projection follow the window
    public void The_showcase_draws_and_the_program_exits_cleanly(int width, int height)
    {
        RequireDisplay();
        var (image, log, shot) = Capture(ShowcaseScene.Name, Frames, width == 0 ? "" : $"--window {width}x{height}");
        // A width of 0 means no --window argument was passed, so the image must have the default
        // size.
        var expected = width == 0 ? (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight) : (width, height);
        Assert.Equal(expected, (image.Width, image.Height));
        // A window that was only cleared would also give a screenshot of the right size; the
        // number of colours tells a drawn scene from an empty one.
        Assert.True(image.DistinctColours() >= 50, $"only {image.DistinctColours()} colours in {shot}");

        var (x, y) = RedCubePixel(image.Width, image.Height);
        var (r, g, b, _) = image[x, y];
        // Compares channels with each other, not with a fixed red, to leave room for shading:
        // (130, 40, 40) passes, (130, 70, 40) does not because 130 is below 2 * 70.
        Assert.True(r > 60 && r > 2 * g && r > 2 * b, $"pixel ({x}, {y}) of {shot} is ({r}, {g}, {b}), not red");

        // TitleBandHeight is in canvas units; the canvas scale for this window size turns it into
        // pixel rows.
        var band = (int)(ShowcaseUi.TitleBandHeight * Pelloran.Engine.UI.Canvas.ScaleFor(image.Width, image.Height));
        var inked = TextColouredPixels(image, band, ShowcaseUi.TitleColor);
        Assert.True(inked >= 100, $"the title band (top {band} px) of {shot} holds only {inked} text-coloured pixels");

        Assert.Contains(log, l => l.Contains("quit: final flush done"));
        // Without a device (as under CI) the silent backend says so once; with one, not at all.
        Assert.True(log.Count(l => l.Contains(RaylibAudioBackend.NoDeviceMessage)) <= 1, string.Join("\n", log));
    }

    [SkippableFact]
    public void Without_a_sound_card_the_terminal_shows_one_line_about_sound_and_raylibs_warning_goes_to_the_log()
    {
        RequireDisplay();
        // The folder is not created here: the program has to make its data directory itself, or
        // reading the log below fails.
        var tmp = Path.Combine(Path.GetTempPath(), "pelloran-quiet-" + Guid.NewGuid().ToString("N")[..8]);
        var (exit, output) = RunProgram($"--scene {ShowcaseScene.Name} --frames 5 --data-dir \"{tmp}\"");
        Assert.True(exit == 0, $"exit {exit}\n{output}");
        var log = File.ReadAllLines(Path.Combine(tmp, AppDefaults.LogFileName));
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:") || l.StartsWith("WARNING", StringComparison.Ordinal));
        // The log tells whether this machine lacked a sound device, so the test holds on both
        // kinds: one terminal line if it did, none otherwise.
        var expected = log.Any(l => l.Contains(RaylibAudioBackend.NoDeviceMessage)) ? 1 : 0;
        Assert.Equal(expected, lines.Count(l => l.Contains(RaylibAudioBackend.NoDeviceMessage)));
        // With the sound line already counted, an equal total proves that nothing else was
        // printed.
        Assert.True(lines.Length == expected, $"the terminal shows more than the sound line:\n{output}");
        if (expected == 1) Assert.Contains(log, l => l.Contains("raylib Warning: AUDIO:"));
        // Reached only when all checks pass; a failed run leaves its folder behind for inspection.
        Directory.Delete(tmp, recursive: true);
    }

    [SkippableFact]
    public void A_ray_hit_painted_into_a_texture_shows_under_the_pointer_and_uv_zero_is_the_lower_left()
    {
        RequireDisplay();
        // Runs 20 frames past the painting, so the changed texture is on screen when the picture
        // is taken.
        var (image, _, shot) = Capture(PaintCheckScene.Name, PaintCheckScene.PaintFrame + 20);

        // Has to precede Camera.Main, since the camera comes with the scene. The size must match
        // the image, because the projection depends on it.
        using var host = Boot(PaintCheckScene.Name, image.Width, image.Height);
        var cam = Camera.Main!;
        var quad = host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == PaintCheckScene.CanvasName).Transform;
        (int X, int Y) Pixel(Vector3 world)
        {
            // For an image 960 high, a screen y of 0 becomes row 959, the bottom one.
            var s = cam.WorldToScreenPoint(world);
            return ((int)s.X, image.Height - 1 - (int)s.Y);
        }
        (int, int) OnQuad(float u, float v) => Pixel(quad.TransformPoint(new Vector3(u - 0.5f, v - 0.5f, 0)));

        var probe = PaintCheckScene.ProbeViewport;
        var under = ((int)(probe.X * image.Width), image.Height - 1 - (int)(probe.Y * image.Height));
        // Half a block's width as a fraction of the texture: the middle of the corner block, well
        // away from its edges. OnQuad subtracts 0.5 because the quad's local origin is its centre.
        var corner = 0.5f * PaintCheckScene.CornerBlock / PaintCheckScene.TextureSize;
        // The white cases catch a flipped texture: mirroring U or V would move the blue block into
        // another corner, and mirroring the picture sideways would put the red paint at the
        // probe's mirror point.
        var cases = new (string Where, (int X, int Y) At, (byte R, byte G, byte B) Expected)[]
        {
            ("under the probed screen point", under, (255, 0, 0)),
            ("lower-left corner (UV 0, 0)", OnQuad(corner, corner), (0, 0, 255)),
            ("upper-left corner", OnQuad(corner, 1 - corner), (255, 255, 255)),
            ("lower-right corner", OnQuad(1 - corner, corner), (255, 255, 255)),
            ("mirror of the probe", (image.Width - 1 - under.Item1, under.Item2), (255, 255, 255)),
        };
        foreach (var (where, at, expected) in cases)
        {
            // Each channel may be off by up to 39. Red, blue and white differ by 255 in at least
            // one channel, so the tolerance cannot confuse them.
            var (r, g, b, _) = image[at.X, at.Y];
            Assert.True(Math.Abs(r - expected.R) < 40 && Math.Abs(g - expected.G) < 40 && Math.Abs(b - expected.B) < 40,
                $"{where} at {at} of {shot} is ({r}, {g}, {b}), expected {expected}");
        }
    }

    [SkippableFact]
    public void The_hole_in_the_dirty_glass_shows_the_box_behind_it()
    {
        RequireDisplay();
        var (image, _, shot) = Capture(ShowcaseScene.Name, Frames);
        using var host = Boot(ShowcaseScene.Name, image.Width, image.Height);
        var cam = Camera.Main!;
        var roots = host.Scenes.ActiveScene.RootObjects;
        var glass = roots.Single(o => o.Name == "Dirty Glass").Transform;
        var box = roots.Single(o => o.Name == "Box Behind Glass").Transform;
        (int X, int Y, (byte R, byte G, byte B, byte A) Colour) At(Vector3 local)
        {
            // The point is given in the glass's own space, so it follows the glass if the scene
            // moves, turns or scales it.
            var s = cam.WorldToScreenPoint(glass.TransformPoint(local));
            var (x, y) = ((int)s.X, image.Height - 1 - (int)s.Y);
            return (x, y, image[x, y]);
        }
        // The box's face lies behind the hole's centre; a point near the glass's edge sees dirt.
        Assert.True(box.Position.Z > glass.Position.Z);
        var hole = At(Vector3.Zero);
        var dirt = At(new Vector3(0, 0.4f, 0));
        var (hr, hg, hb, _) = hole.Colour;
        var (dr, dg, db, _) = dirt.Colour;
        // Brown is tested as an order, red over green over blue with a clear gap from red to blue,
        // so brightness may vary.
        Assert.True(dr - db > 20 && dr > dg && dg > db, $"dirt at ({dirt.X}, {dirt.Y}) of {shot} is ({dr}, {dg}, {db}), not brown");
        // White under shading is a light grey: (180, 170, 165) passes, as its channels lie within
        // 25 of red.
        Assert.True(hr > 100 && Math.Abs(hr - hb) < 25 && Math.Abs(hr - hg) < 25,
            $"the hole at ({hole.X}, {hole.Y}) of {shot} is ({hr}, {hg}, {hb}), not the white box");
    }

    /// <summary>
    /// Builds a host with the scene loaded and one frame run, so positions are read after the
    /// scene's first update. Scenes must be registered before one can be loaded by name. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static EngineHost Boot(string scene, int width, int height)
    {
        var host = new EngineHost(new EngineHostOptions { Clock = new TestFrameClock(), ScreenWidth = width, ScreenHeight = height });
        ContentRoot.RegisterScenes(host.Scenes);
        host.Scenes.LoadSceneNow(scene);
        host.Frame();
        return host;
    }

    private static int TextColouredPixels(ScreenshotImage image, int rows, Color ink)
    {
        // Color channels run from 0 to 1 and image channels from 0 to 255, hence the scaling.
        var target = new Vector3(ink.R, ink.G, ink.B) * 255;
        var count = 0;
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                // A distance in RGB space, so slightly blended glyph edges count too: for white
                // ink (225, 225, 225) is 52 away and counts, (220, 220, 220) is 61 away and does
                // not.
                if (Vector3.Distance(new Vector3(r, g, b), target) < 60) count++;
            }
        return count;
    }

    /// <summary>Where the engine projects the red cube's centre, in image pixels (y from the top).</summary>
    private static (int X, int Y) RedCubePixel(int width, int height)
    {
        using var host = Boot(ShowcaseScene.Name, width, height);
        var cube = host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == ShowcaseScene.RedCubeName);
        var s = Camera.Main!.WorldToScreenPoint(cube.Transform.Position);
        return ((int)s.X, height - 1 - (int)s.Y);
    }

    private static (int Exit, string Output) RunProgram(string arguments)
    {
        var dll = ProgramPath();
        // The dotnet command line sets this variable to its own executable; without it, dotnet is
        // looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet, $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        // Both streams are drained while the program runs. If they were read only after the wait,
        // a full pipe would block the program and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Takes child processes down too, so a hung window does not outlive the test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit within 60 s");
        }
        // Standard error is appended after standard output, so the order of lines between the two
        // is lost.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The Desktop build beside this test build (same configuration), with its own deps and native libraries.</summary>
    internal static string ProgramPath()
    {
        var here = AppContext.BaseDirectory;   // tests/Pelloran.Desktop.Tests/bin/<Config>/net10.0/
        // For a path ending in bin/Release/net10.0/ this gives Release, and the line below gives
        // net10.0.
        var config = new DirectoryInfo(here).Parent!.Name;
        var tfm = new DirectoryInfo(here).Name;
        // Climbs towards the root until a folder holds the src path, so the depth of the test's
        // output folder does not matter.
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Pelloran.Desktop", "bin", config, tfm, "Pelloran.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Pelloran.Desktop.dll not found above " + here);
    }
}
