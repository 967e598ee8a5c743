using Pelloran.Engine;
using Pelloran.Meta;
using CharacterSettings = Pelloran.Player.CharacterSettings;

namespace Pelloran.Content.Player;

/// <summary>The settings assets of the character and the HUD, by path, with compiled-in fallbacks.</summary>
public static class SettingsAssets
{
    public const string CharacterSettingsPath = "Settings/CharacterSettings";
    public const string ShopLvSettingsPath = "Settings/ShopLvSettings";

    /// <summary>Registers the authored values.</summary>
    public static void Register()
    {
        Resources.Register(CharacterSettingsPath, new CharacterSettings(
            new CharacterSettings.NavAgentSteering(6f, 720f, 40f), new CharacterSettings.NavAgentSteering(12f, 720f, 60f), 6f, 12f));
        Resources.Register(ShopLvSettingsPath, new ShopLvSettings(2, 4));
    }

    public static CharacterSettings Character() => Load(CharacterSettingsPath, CharacterSettings.Defaults);

    public static ShopLvSettings ShopLv() => Load(ShopLvSettingsPath, ShopLvSettings.Defaults);

    private static T Load<T>(string path, T defaults) where T : class
    {
        if (Resources.Load<T>(path) is { } asset) return asset;
        Log.Error(Resources.Contains(path)
            ? $"settings asset '{path}' is not a {typeof(T).Name}; using the built-in values"
            : $"settings asset '{path}' is missing; using the built-in values");
        return defaults;
    }
}
