/*
 * Turns the two washes' JSON files into settings objects that hold no negative number. Both public
 * loaders take the same path: Load reads and parses the file, a failure is logged and comes back
 * as null, a default-constructed object takes its place, and NotNegative checks each number before
 * the result is built. Nothing is cached, so each call reads the disk again.
 */
using System.Text.Json;
using Pelloran.Engine;
using Pelloran.Minigames;

namespace Pelloran.Content.Minigames;

/// <summary>
/// The washes' settings assets. A missing or malformed file is one error naming it and the built-in values play
/// on; a negative value reads 0 with a warning.
/// </summary>
public static class WashAssets
{
    public const string CarWashFile = "settings/car_wash_settings.json";
    public const string WindowWashFile = "settings/window_wash_nav_settings.json";

    public static CarWashSettings LoadCarWash(string? folder = null)
    {
        // The text with the defaults only feeds the log; the values in play come from the
        // parameterless constructor, so the two have to agree.
        var s = Load<CarWashSettings>(CarWashFile, folder, $"{CarWashSettings.DefaultCoinCount} coins and {CarWashSettings.DefaultRespawnTime} s") ?? new CarWashSettings();
        return new CarWashSettings(NotNegative(s.CoinCount, CarWashFile, "_coinCount"), NotNegative(s.RespawnTime, CarWashFile, "_respawnTime"));
    }

    public static WindowWashNavSettings LoadWindowWash(string? folder = null)
    {
        var s = Load<WindowWashNavSettings>(WindowWashFile, folder, $"{WindowWashNavSettings.DefaultCoinCount} coins and {WindowWashNavSettings.DefaultRespawnTime} s") ?? new WindowWashNavSettings();
        return new WindowWashNavSettings(NotNegative(s.CoinCount, WindowWashFile, "_coinCount"), NotNegative(s.RespawnTime, WindowWashFile, "_respawnTime"));
    }

    private static T? Load<T>(string relativePath, string? folder, string fallback) where T : class
    {
        var path = Path.Combine(folder ?? ContentRoot.DataFolder, relativePath);
        try
        {
            // A file holding just the word null parses without error, so it is thrown into the
            // same catch as broken JSON.
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), SettingsFiles.Options)
                ?? throw new JsonException("the file holds null");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"wash settings {path} do not read ({ex.Message}); playing on with {fallback}");
            return null;
        }
    }

    private static int NotNegative(int value, string file, string field)
    {
        if (value >= 0) return value;
        Log.Warning($"wash settings {file}: {field} {value} is negative and reads 0");
        return 0;
    }
}
