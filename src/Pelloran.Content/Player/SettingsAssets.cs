using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>The settings of the character and the HUD, read from content with the built-in copies as fallback.</summary>
public static class SettingsAssets
{
    public const string ShopLvFile = "settings/shop_lv_settings.json";

    private static ShopLvSettings? s_shopLv;

    public static CharacterSettings Character() => LevelTables.Character;

    // Read once per process, like the other settings files.
    public static ShopLvSettings ShopLv() => s_shopLv ??= LoadShopLv();

    public static ShopLvSettings LoadShopLv(string? folder = null) =>
        ContentJson.Load(ShopLvFile, folder, LvTableJson.ParseAsset<ShopLvSettings>);
}
