using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Content.Scrap;

/// <summary>
/// The two golden lotteries' assets. A missing or unreadable file is named in a warning and gives no asset,
/// so the lottery falls back on its no-asset values rather than on a built-in copy.
/// </summary>
public static class GoldenAssets
{
    public const string ItemFile = "settings/golden_item_settings.json";
    public const string HammerFile = "settings/golden_hammer_settings.json";

    public static GoldenItemSettings? LoadItem(string? folder = null) => Load<GoldenItemSettings>(ItemFile, folder);

    public static GoldenHammerSettings? LoadHammer(string? folder = null) => Load<GoldenHammerSettings>(HammerFile, folder);

    private static T? Load<T>(string relativePath, string? folder) where T : class
    {
        var path = Path.Combine(folder ?? ContentRoot.DataFolder, relativePath);
        try
        {
            return LvTableJson.ParseAsset<T>(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"lottery asset {path} does not read ({ex.Message}); the lottery uses its values for no asset");
            return null;
        }
    }

    /// <summary>Places the two enabled timers with their assets.</summary>
    public static void BuildTimers(Transform? parent = null)
    {
        var go = new GameObject("GoldenTimers", parent);
        go.AddComponent<GoldenItemTimer>().Setup(LoadItem());
        go.AddComponent<GoldenHammerTimer>().Setup(LoadHammer());
    }
}
