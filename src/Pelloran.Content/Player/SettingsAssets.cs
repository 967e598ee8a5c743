using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>The settings of the character and the HUD, read from content with the built-in copies as fallback.</summary>
public static class SettingsAssets
{
    public const string ShopLvFile = "settings/shop_lv_settings.json";

    // Read once per process, like the other settings files; the first run to ask reads it.
    private static readonly Lazy<ShopLvSettings> s_shopLv = new(() => LoadShopLv());

    public static CharacterSettings Character() => LevelTables.Character;

    public static ShopLvSettings ShopLv() => s_shopLv.Value;

    public static ShopLvSettings LoadShopLv(string? folder = null) =>
        ContentJson.Load(ShopLvFile, folder, LvTableJson.ParseAsset<ShopLvSettings>);
}
