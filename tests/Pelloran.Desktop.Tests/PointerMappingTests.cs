/*
 * Checks how PointerMapping.Map turns a window point measured from the top left into render pixels
 * with y up, and that a point beyond an edge gives back the last position. For example, y 900 in a
 * window 960 high is 60 from the bottom, which a render twice that size makes 120.
 */
using System.Numerics;
using Pelloran.Desktop;

namespace Pelloran.Desktop.Tests;

public class PointerMappingTests
{
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // name, window point (top-left origin), window size, render size, expected engine pointer
        { "top-left corner is the top of the screen", new Vector2(0, 0), new Vector2(540, 960), new Vector2(540, 960), new Vector2(0, 960) },
        { "y is flipped", new Vector2(100, 900), new Vector2(540, 960), new Vector2(540, 960), new Vector2(100, 60) },
        { "HiDPI scale 2", new Vector2(100, 900), new Vector2(540, 960), new Vector2(1080, 1920), new Vector2(200, 120) },
        { "resized window", new Vector2(360, 10), new Vector2(720, 1280), new Vector2(720, 1280), new Vector2(360, 1270) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Window_points_become_render_pixels_with_y_up(string name, Vector2 point, Vector2 window, Vector2 render, Vector2 expected)
    {
        // The fallback (-1, -1) matches no expected value, so an inside point taken for an outside
        // one fails.
        var p = PointerMapping.Map(point, window, render, new Vector2(-1, -1));
        Assert.True(Vector2.Distance(expected, p) < 1e-3f, $"{name}: {p}");
    }

    [Theory]
    [InlineData(-5, 100)]
    [InlineData(100, 961)]
    [InlineData(541, 0)]
    public void Outside_the_window_the_last_position_is_kept(float x, float y)
    {
        var last = new Vector2(12, 34);
        Assert.Equal(last, PointerMapping.Map(new Vector2(x, y), new Vector2(540, 960), new Vector2(540, 960), last));
    }
}
