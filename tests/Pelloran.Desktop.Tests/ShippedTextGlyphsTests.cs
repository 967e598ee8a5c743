/*
 * Boots the game scene in the test host, lets it run and checks that the window's font atlas
 * covers the characters of the Text components found then, inactive ones included. Text that
 * appears later in play is not seen.
 */
using System.Globalization;
using Pelloran.Content;
using Pelloran.Desktop.Rendering;
using Pelloran.Engine;
using Pelloran.Engine.Testing;
using Pelloran.Engine.UI;

namespace Pelloran.Desktop.Tests;

[Collection("Engine")]
public class ShippedTextGlyphsTests
{
    [Fact]
    public void Every_text_of_the_game_scene_is_drawable_with_the_window_fonts()
    {
        using var game = GameTestHost.Boot(new GameTestOptions
        {
            Scene = GameScene.Name,
            StartScene = ContentRoot.StartScene,
            HookAssemblies = new[] { typeof(Pelloran.GameInfo).Assembly, typeof(ContentRoot).Assembly },
            InstallContent = host => ContentRoot.RegisterScenes(host.Scenes),
        });
        game.RunFor(2);
        var texts = EngineObject.FindObjectsByType<Text>(includeInactive: true);
        Assert.NotEmpty(texts);
        // Control characters such as line breaks need no glyph. IsControl takes a char, so larger
        // code points are capped at U+FFFF, which is no control character, and still reach Covers.
        var missing = texts
            .SelectMany(t => t.Value.EnumerateRunes().Where(r => !char.IsControl((char)Math.Min(r.Value, 0xFFFF)) && !FontAtlas.Covers(r.Value))
                .Select(r => $"{t.GameObject.Name}: U+{r.Value.ToString("X4", CultureInfo.InvariantCulture)} in \"{t.Value}\""))
            .Distinct()
            .ToList();
        Assert.Empty(missing);
    }
}
