/*
 * Feeds argument arrays to CommandLine.Parse and checks the size, run length, multisampling and
 * benchmark warm-up held in its Window options. The tests open no window: renderer names are plain
 * strings handed to WantsMsaa. A bad value must already fail in Parse, before any option is read.
 */
using Pelloran.Desktop;

namespace Pelloran.Desktop.Tests;

public class WindowOptionsTests
{
    [Theory]
    [InlineData(new[] { "--window", "720x1280" }, 720, 1280, null)]
    [InlineData(new[] { "--screenshot", "a.png" }, 540, 960, 120)]                       // a screenshot alone waits 120 frames
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5" }, 540, 960, 5)]
    [InlineData(new[] { "--bench", "600" }, 540, 960, null)]                              // a benchmark ends when it has measured
    [InlineData(new[] { "--frames", "90", "--window", "100X200" }, 100, 200, 90)]
    public void Window_options_set_the_size_and_the_length_of_the_run(string[] args, int width, int height, int? total)
    {
        var cl = CommandLine.Parse(args);
        Assert.Equal((width, height), (cl.Window.Width, cl.Window.Height));
        // TotalFrames is null unless --frames or --screenshot is given, and an explicit --frames
        // beats the screenshot's 120, as the 5 in the third row shows.
        Assert.Equal(total, cl.Window.TotalFrames);
    }

    [Theory]
    [InlineData("--window", "720")]
    [InlineData("--window", "0x100")]
    [InlineData("--window", "axb")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--bench", "1.5")]
    [InlineData("--bench-warmup", "-1")]
    [InlineData("--msaa", "yes")]
    public void Bad_values_are_refused_naming_the_option(string option, string value)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type would fail here.
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.Contains(option, ex.Message);
    }

    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "softpipe", false)]
    [InlineData(null, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("on", "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("off", "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_follows_the_rasteriser_unless_asked(string? msaa, string renderer, bool wanted)
    {
        // A null msaa leaves the option out, so the renderer name decides; on and off override it
        // in either direction.
        var cl = CommandLine.Parse(msaa is null ? Array.Empty<string>() : new[] { "--msaa", msaa });
        Assert.Equal(wanted, cl.Window.WantsMsaa(renderer));
    }

    [Fact]
    public void The_benchmark_warm_up_is_seconds_after_the_scene_loads()
    {
        Assert.Equal(WindowOptions.DefaultBenchWarmupSeconds, CommandLine.Parse(new[] { "--bench", "10" }).Window.BenchWarmupSeconds);
        // The warm-up takes fractions, whereas --bench itself refuses 1.5.
        Assert.Equal(0.5, CommandLine.Parse(new[] { "--bench", "10", "--bench-warmup", "0.5" }).Window.BenchWarmupSeconds);
    }
}
