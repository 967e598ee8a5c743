using Pelloran.Content;

namespace Pelloran.Desktop.Tests;

/// <summary>The services' screens in the window: each check scene opens one, and its panel and texts are drawn.</summary>
[Collection("Engine")]
public class ServicesWindowTests
{
    [SkippableTheory]
    [InlineData(ServicesCheckScene.Offer)]
    [InlineData(ServicesCheckScene.Review)]
    [InlineData(ServicesCheckScene.Video)]
    public void Each_services_screen_draws_a_dark_panel_with_light_text_over_the_scene(string scene)
    {
        WindowSmokeTests.RequireDisplay();
        var (image, _, shot) = WindowSmokeTests.Capture(scene, 40);
        // Every screen is a centred panel: sample its middle band, away from the buttons.
        int dark = 0, light = 0;
        var y0 = image.Height * 33 / 100;
        var y1 = image.Height * 67 / 100;
        for (var y = y0; y < y1; y++)
        for (var x = image.Width / 8; x < image.Width * 7 / 8; x++)
        {
            var (r, g, b, _) = image[x, y];
            if (r < 70 && g < 75 && b < 90 && b >= r) dark++;
            if (r > 200 && g > 200 && b > 200) light++;
        }
        var area = (y1 - y0) * (image.Width * 3 / 4);
        Assert.True(dark > area / 3, $"{shot}: only {dark} of {area} pixels are the panel's");
        Assert.True(light > 400, $"{shot}: only {light} light (text) pixels");
    }
}
