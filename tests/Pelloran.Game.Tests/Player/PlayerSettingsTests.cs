/*
 * Checks how SettingsAssets.LoadShopLv reads shop levels from a content folder, using a temporary
 * folder for each test. The game host collects warnings, which tell a fallback apart from a proper
 * read.
 */
using Pelloran.Content.Player;
using Pelloran.Game.Tests.Core;

namespace Pelloran.Game.Tests.Player;

public sealed class PlayerSettingsTests : IDisposable
{
    private readonly GameTestHost _game = new();
    /// <summary>
    /// The random part of the name keeps tests from sharing files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-shop-lv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _game.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Three ways to fail: no file, JSON cut off after a key, and valid JSON whose root is an array
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"_shopLv\": ")]
    [InlineData("[1, 2]")]
    public void A_missing_or_broken_shop_level_file_names_itself_and_falls_back_to_two_and_four(string? text)
    {
        // The folder exists even in the null case, so only the file itself is missing.
        Directory.CreateDirectory(Path.Combine(_folder, "settings"));
        if (text is not null) File.WriteAllText(Path.Combine(_folder, SettingsAssets.ShopLvFile), text);

        var settings = SettingsAssets.LoadShopLv(_folder);

        Assert.Equal((2, 4), (settings.ShopLv, settings.MotorcycleLv));
        Assert.Contains(_game.Warnings, w => w.Contains("shop_lv_settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_shop_levels_are_read_from_content()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "settings"));
        // 3 and 7 differ from the fallback 2 and 4, so falling back cannot pass this test.
        File.WriteAllText(Path.Combine(_folder, SettingsAssets.ShopLvFile), "{ \"_shopLv\": 3, \"_motorcycleLv\": 7 }");

        var settings = SettingsAssets.LoadShopLv(_folder);

        Assert.Equal((3, 7), (settings.ShopLv, settings.MotorcycleLv));
        Assert.Empty(_game.Warnings);
    }
}
