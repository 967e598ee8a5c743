/*
 * Checks how the two washes read their settings and how their stands start from locks. The first
 * class writes small JSON files into a temporary folder, loads them through WashAssets on the game
 * loop and compares the values and the logged messages. The second builds a small map with both
 * stands and varies the layout's lock type, the saved lock records and unlocking during play. The
 * test framework makes a new instance for each case, so every case gets its own host, folder or
 * map.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Game.Tests.Core;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The washes' settings files, and how the stands start from the save.</summary>
public sealed class WashSettingsTests : IDisposable
{
    private readonly GameTestHost _game = new();
    /// <summary>
    /// The GUID gives each case its own folder, so cases running side by side cannot read each
    /// other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-wash-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// File.WriteAllText does not create missing folders, so the settings subfolder has to exist
    /// before Write is called.
    /// </summary>
    public WashSettingsTests() => Directory.CreateDirectory(Path.Combine(_folder, "settings"));

    public void Dispose()
    {
        _game.Dispose();
        // The host goes first so it no longer uses the folder. A delete that still fails with an
        // IOException is ignored, as leftover temporary files should not fail a test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Reduces both settings types to the same pair, so one theory can cover the two washes.
    /// </summary>
    private (int Coins, int Respawn) Load(bool carWash) => _game.InLoop(() =>
    {
        if (carWash)
        {
            var c = WashAssets.LoadCarWash(_folder);
            return (c.CoinCount, c.RespawnTime);
        }
        var w = WashAssets.LoadWindowWash(_folder);
        return (w.CoinCount, w.RespawnTime);
    });

    private void Write(bool carWash, string text) =>
        File.WriteAllText(Path.Combine(_folder, carWash ? WashAssets.CarWashFile : WashAssets.WindowWashFile), text);

    /// <summary>
    /// Missing, truncated, non-JSON and non-object files fall back to the defaults, 40 and 8 or 50
    /// and 6, with one error. A negative number reads as 0 with a warning and leaves the other
    /// field alone: -5 and 3 give 0 and 3. An absent field takes its default silently, so a file
    /// with only 55 coins gives 55 and 6.
    /// </summary>
    public static TheoryData<bool, string?, int, int, int, int> Cases => new()
    {
        // kind, file text (null: no file), coins, respawn, errors, warnings
        { true, null, 40, 8, 1, 0 },
        { true, "{ \"_coinCount\": 4", 40, 8, 1, 0 },
        { true, "[1, 2]", 40, 8, 1, 0 },
        { true, "{ \"_coinCount\": -5, \"_respawnTime\": 3 }", 0, 3, 0, 1 },
        { true, "{ \"_coinCount\": 12, \"_respawnTime\": -1 }", 12, 0, 0, 1 },
        { false, null, 50, 6, 1, 0 },
        { false, "not json", 50, 6, 1, 0 },
        { false, "{ \"_coinCount\": 70, \"_respawnTime\": -6, \"EnterRoute\": [] }", 70, 0, 0, 1 },
        { false, "{ \"_coinCount\": 55 }", 55, 6, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_missing_or_malformed_file_falls_back_with_one_error_naming_it_and_negatives_read_0(bool carWash, string? text, int coins, int respawn, int errors, int warnings)
    {
        if (text is not null) Write(carWash, text);
        Assert.Equal((coins, respawn), Load(carWash));
        var file = carWash ? WashAssets.CarWashFile : WashAssets.WindowWashFile;
        // Only errors that contain the file's name are counted, so a fallback that logs without
        // naming the file fails the case.
        Assert.Equal(errors, _game.Errors.Count(e => e.Contains(Path.GetFileName(file), StringComparison.Ordinal)));
        Assert.Equal(warnings, _game.Warnings.Count(w => w.Contains("wash settings", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_shipped_files_read_without_a_word()
    {
        _game.InLoop(() =>
        {
            var c = WashAssets.LoadCarWash();
            var w = WashAssets.LoadWindowWash();
            Assert.Equal((40, 8), (c.CoinCount, c.RespawnTime));
            Assert.Equal((50, 6), (w.CoinCount, w.RespawnTime));
            Assert.True(c.RespawnTime >= 7, "a car must not come before the gantry's 5 s + 2 s return");
            Assert.Empty(w.EnterRoute);
            return 0;
        });
        Assert.Empty(_game.Errors);
        Assert.Empty(_game.Warnings);
    }
}

/// <summary>The stands on a small map built by the shipped builders: how each starts from the saved locks.</summary>
public sealed class WashStandStartTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private static readonly MapAnchor[] Anchors = { new(AnchorKind.CarWash, 1, 4), new(AnchorKind.WindowWash, 1, 5) };

    /// <summary>
    /// Seeds the lock records before the map loads, because the stands take their starting state
    /// from them. The washes argument sets the lock type in the layout, while each entry in locks
    /// is a saved record with the cost still to pay.
    /// </summary>
    private void Load(BlockLockType washes, params (string Id, int Cost)[] locks)
    {
        foreach (var (id, cost) in locks) DataStore.PlayerData.AddLockData(CityType.City001, id, cost);
        // Column 2 is an open road running from (2,0) to (2,4). The two wash cells beside it must
        // match the coordinates in Anchors, or the stands would have no cell of their own.
        var layout = MapFixture.Layout(new[]
        {
            MapFixture.Row(2, 0, BlockLockType.Unlock, road: "┃"), MapFixture.Row(2, 1, BlockLockType.Unlock, road: "┃"),
            MapFixture.Row(2, 2, BlockLockType.Unlock, road: "┃"), MapFixture.Row(2, 3, BlockLockType.Unlock, road: "┃"),
            MapFixture.Row(2, 4, BlockLockType.Unlock, road: "┃"),
            MapFixture.Row(1, 4, washes, cost: 120), MapFixture.Row(1, 5, washes, cost: 150),
        });
        _map.Load(layout, Anchors, extra: (scene, map) => AreaBuilders.Build(scene, map, Anchors));
        _map.Step(3);
    }

    private static CarWashController CarWash => EngineObject.FindObjectsByType<CarWashController>().Single();
    private static WindowWashController WindowWash => EngineObject.FindObjectsByType<WindowWashController>().Single();

    [Fact]
    public void With_no_saved_lock_neither_stand_shows()
    {
        Load(BlockLockType.Lock);
        Assert.False(CarWash.IsPlayMode || CarWash.AllContent!.ActiveSelf);
        Assert.False(WindowWash.IsPlayMode || WindowWash.Content!.ActiveSelf);
        Assert.Empty(EngineObject.FindObjectsByType<WindowWashCarController>());
        Assert.Empty(_map.Game.Errors);
    }

    [Fact]
    public void A_paid_lock_record_starts_each_stand_in_play_mode_at_once()
    {
        // The ids end in the cell's x and y, and a remaining cost of 0 means paid. The record
        // therefore wins over the layout, which still says Lock.
        Load(BlockLockType.Lock, ("City001_0_1_4", 0), ("City001_0_1_5", 0));
        Assert.True(CarWash.IsPlayMode && CarWash.CarWaiting && CarWash.AllContent!.ActiveSelf);
        Assert.True(WindowWash.IsPlayMode && WindowWash.CarWaiting);
        Assert.Empty(_map.Game.Errors);
    }

    [Fact]
    public void Blocks_open_from_the_start_put_both_stands_in_play_mode_without_a_record()
    {
        Load(BlockLockType.Unlock);
        Assert.True(CarWash.IsPlayMode && WindowWash.IsPlayMode);
    }

    [Fact]
    public void Opening_the_cells_in_play_brings_both_stands_in()
    {
        Load(BlockLockType.Lock);
        _map.ForceUnlock(1, 4);
        _map.ForceUnlock(1, 5);
        // Unlocking in play is not instant like the saved case above, so eight seconds are allowed
        // for the stands to appear and their cars to reach the waiting spot.
        _map.StepSeconds(8);
        Assert.True(CarWash.IsPlayMode && CarWash.CarWaiting);
        Assert.True(WindowWash.IsPlayMode && WindowWash.CarWaiting);
        Assert.Empty(_map.Game.Errors);
    }
}
