using System.Text.Json.Nodes;
using Pelloran.Core;

namespace Pelloran.Game.Tests.Core;

/// <summary>
/// The prepared island-one save with one bad field: the field alone changes, with one warning naming it,
/// and the level, the paid locks and every good field load as saved.
/// </summary>
public class PlayerDataRecoveryTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "island1-road");
    private const int SavedLocks = 30;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-recovery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // name, change to the stored PlayerData, field the warning names, then the coins, scrap, LvCount, HammerPower and locks loaded
    public static TheoryData<string, Action<JsonObject>, string, int, int, int, float, int> Cases => new()
    {
        { "Coin 1e30", p => p["Coin"] = JsonNode.Parse("1e30"), "Coin", int.MaxValue, 0, 20, 1f, SavedLocks },
        { "Coin \"NaN\"", p => p["Coin"] = "NaN", "Coin", 5, 0, 20, 1f, SavedLocks },
        { "Coin -100", p => p["Coin"] = -100, "Coin", 0, 0, 20, 1f, SavedLocks },
        { "Scrap -50", p => p["Scrap"] = -50, "Scrap", 5000, 0, 20, 1f, SavedLocks },
        { "LvCount 2147483647", p => p["LvCount"] = int.MaxValue, "LvCount", 5000, 0, int.MaxValue - 1, 1f, SavedLocks },
        { "HammerPower NaN", p => p["HammerPower"] = "NaN", "HammerPower", 5000, 0, 20, 1f, SavedLocks },
        { "HammerPower 1e39", p => p["HammerPower"] = JsonNode.Parse("1e39"), "HammerPower", 5000, 0, 20, 1f, SavedLocks },
        { "a lock in city Nowhere", p => p["Locks"]![4]!["City"] = "Nowhere", "Locks[4]", 5000, 0, 20, 1f, SavedLocks - 1 },
        { "a lock entry that is a number", p => p["Locks"]![7] = 42, "Locks[7]", 5000, 0, 20, 1f, SavedLocks - 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_bad_field_changes_alone_with_one_warning(string name, Action<JsonObject> spoil, string field,
        int coin, int scrap, int lvCount, float hammerPower, int locks)
    {
        Directory.CreateDirectory(_folder);
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(Fixture, "PelloranData.json")))!.AsObject();
        spoil(save["PlayerData"]!.AsObject());
        File.WriteAllText(Path.Combine(_folder, "PelloranData.json"), save.ToJsonString());

        using var game = new GameTestHost(_folder);
        var player = DataStore.PlayerData;

        Assert.Equal((coin, scrap, lvCount, hammerPower, locks), (player.Coin, player.Scrap, player.LvCount, player.HammerPower, player.Locks.Count));
        Assert.Equal(30, player.UnlockBlockCount);
        Assert.All(player.Locks, l => Assert.True(l.IsUnlocked, name));
        Assert.True(player.TryGetLockData(CityType.City001, "City001_0_2_6", out _), name);
        var warning = Assert.Single(game.Warnings, w => w.Contains("\"PlayerData\""));
        Assert.Contains($"field \"{field}\"", warning);

        // The first rewrite keeps the file as it was.
        DataStore.Save();
        game.Step();
        Assert.Single(Directory.GetFiles(_folder, "PelloranData.undecodable-*.json"));
    }
}
