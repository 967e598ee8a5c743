using System.Text.Json.Serialization;

namespace Pelloran.Player;

/// <summary>The levels from which the HUD shows the shop button and the motorcycle button.</summary>
public sealed class ShopLvSettings
{
    /// <summary>The compiled-in values, used when the asset is missing or unreadable.</summary>
    public static ShopLvSettings Defaults => new(2, 4);

    [JsonInclude, JsonPropertyName("_shopLv")] internal int _shopLv;
    [JsonInclude, JsonPropertyName("_motorcycleLv")] internal int _motorcycleLv;

    public ShopLvSettings() { }

    public ShopLvSettings(int shopLv, int motorcycleLv)
    {
        _shopLv = shopLv;
        _motorcycleLv = motorcycleLv;
    }

    public int ShopLv => _shopLv;
    public int MotorcycleLv => _motorcycleLv;
}
