/*
 * Checks the collector, which reads how full the storage stations are and offers a rewarded dialog
 * that moves their scrap to the player. Load fills the static DataStore first, then builds the
 * map, player, dialog registry and stations, and keeps the live collector and player in fields.
 * Tests then warp the player with ComeNear, which brings up the fill label, and with Go(Inside),
 * which opens the offer. Because pieces, camera and dialog need frames to act, results are read
 * after StepUntil or StepSeconds. Saved data is compared with live data through the fixture's save
 * store.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Player;
using Pelloran.Scrap;
using Pelloran.Upgrades;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>
/// A row of open cells: two storage stations, the player's cell and the collector, then a third station on a
/// lock; with the player's part, the game's dialog registry and the stand-in video.
/// </summary>
public sealed class CollectorTests : IDisposable
{
    /// <summary>
    /// The ids tie stations to the records made by Barn. s_a stands on an open cell, s_b is open on
    /// request, and s_c stays behind a lock until a test unlocks it.
    /// </summary>
    private static readonly MapAnchor[] Anchors =
    {
        new(AnchorKind.Storage, 0, 0, "s_a"),
        new(AnchorKind.Storage, 1, 0, "s_b"),
        new(AnchorKind.Collector, 3, 0),
        new(AnchorKind.Storage, 4, 0, "s_c"),
    };

    private readonly MapFixture _map = new();
    private CollectorController _collector = null!;
    private CharacterNavigator _player = null!;

    public void Dispose() => _map.Dispose();

    /// <param name="secondOpen">Whether the second station's cell is open, so it counts.</param>
    private void Load(Action<DialogSettings?[]>? slots = null, Action? before = null, bool secondOpen = false)
    {
        // Runs before the map is built, so barn records and scrap put into DataStore here are in
        // place when the stations come up.
        before?.Invoke();
        var layout = Layout(new[]
        {
            Row(0, 0, BlockLockType.Unlock), Row(1, 0, secondOpen ? BlockLockType.Unlock : BlockLockType.Lock, cost: 50), Row(2, 0, BlockLockType.Unlock),
            Row(3, 0, BlockLockType.Unlock), Row(4, 0, BlockLockType.Lock, cost: 50),
        });
        // The fixture's own player is turned off because the callback builds one at cell (2, 0),
        // between the stations and the collector, and keeps its navigator for warping and for the
        // freeze checks.
        _map.Load(layout, Anchors, withPlayer: false, extra: (scene, map) =>
        {
            _player = PlayerSceneContent.Build(scene, BlockTemplate.CellCentre(2, 0), standInGround: false);
            var registry = GameScene.DialogSlots();
            // The registry is edited before SetSettings hands it to the controller, so a test can
            // blank a slot for this scene.
            slots?.Invoke(registry);
            new GameObject("DialogController").AddComponent<DialogController>().SetSettings(registry);
            AreaBuilders.Build(scene, map, Anchors);
        });
        _map.Step(2);
        // Single throws unless the scene holds exactly one collector, so a failed build stops here
        // and not in a later assertion.
        _collector = EngineObject.FindObjectsByType<CollectorController>().Single();
        _map.StepSeconds(0.5);
    }

    /// <summary>
    /// Capacity is two thirds of the overall limit that the fill is measured against: an overall of
    /// 150 is stored as capacity 100, and 600 as 400. Pass multiples of 3, since the integer
    /// division drops any remainder.
    /// </summary>
    private static void Barn(string id, int amount, int overall) =>
        DataStore.PlayerData.Barns.Add(new BarnData { City = CityType.City001, ID = id, Capacity = overall * 2 / 3, Amount = amount });

    private static UpgradeAreaController Station(string id) => EngineObject.FindObjectsByType<UpgradeAreaController>().Single(s => s.ID == id);

    private Vector3 Cell => BlockTemplate.CellCentre(3, 0);
    private Vector3 Near => Cell + new Vector3(-3f, 0, 0);
    private Vector3 Inside => Cell + TraderTemplates.InsideCentre with { Y = 0 };

    private void Go(Vector3 to, double seconds = 0.1)
    {
        _player.Agent.Warp(to);
        _map.StepSeconds(seconds);
    }

    /// <summary>
    /// Warps to a spot farther out first and then to the near spot, so the approach counts as a
    /// fresh one even if the player already stood beside the collector. The label is refreshed by
    /// such an approach.
    /// </summary>
    private void ComeNear()
    {
        Go(BlockTemplate.CellCentre(2, 0) + new Vector3(-3, 0, 0));
        Go(Near);
    }

    private string Label => _collector.UI!.CapacityPercentFullText!.Value;
    /// <summary>
    /// Searches the scene on every read, so it turns null once the dialog is gone and must not be
    /// cached across frames.
    /// </summary>
    private CollectorRewardDialog? Dialog => EngineObject.FindObjectsByType<CollectorRewardDialog>().FirstOrDefault();
    /// <summary>
    /// True while both flags are set; clearing one of them already makes it false.
    /// </summary>
    private bool Frozen => _player.MoveStop && _player.EquipStop;

    /// <summary>
    /// Tests the condition before stepping, so it may run no frame at all. The limit is counted in
    /// unscaled time, which keeps it independent of the time scale, and a timeout reports the
    /// logged engine errors.
    /// </summary>
    private void StepUntil(Func<bool> done, double seconds)
    {
        var end = Time.UnscaledElapsed + seconds;
        while (!done())
        {
            Assert.True(Time.UnscaledElapsed < end, $"not reached; errors {string.Join(" | ", _map.Game.Errors)}");
            _map.Step();
        }
    }

    /// <summary>
    /// Builds the path from the name of the dialog now in the scene, so a dialog must be open when
    /// this is called.
    /// </summary>
    private void Click(string part) => _map.Game.Click(Dialog!.GameObject.Name + "/Root/Panel/" + part);

    /// <summary>
    /// The percentage is the sum of amounts over the sum of overall limits, and the rows agree with
    /// ties going to the even number: 75/600 is 12.5 and reads 12%, while 81/600 is 13.5 and reads
    /// 14%. Two open stations give (30 + 90) / (150 + 225) = 32%. A row at 0% can still have an
    /// offer: 3/600 rounds down, yet +3 is there to collect.
    /// </summary>
    public static TheoryData<(string Id, int Amount, int Overall)[], string, bool, string?> Fills => new()
    {
        { new[] { ("s_a", 75, 600) }, "12%", true, "+75" },
        { new[] { ("s_a", 81, 600) }, "14%", true, null },
        { new[] { ("s_a", 3, 600) }, "0%", true, "+3" },
        { new[] { ("s_a", 1, 300) }, "0%", true, "+1" },
        { new[] { ("s_a", 75, 150) }, "50%", true, "+75" },
        { new[] { ("s_a", 30, 150), ("s_b", 90, 225) }, "32%", true, "+120" },
        // The station on the lock is not counted.
        { new[] { ("s_a", 0, 150), ("s_c", 60, 150) }, "0%", false, null },
        // A debt counts as empty.
        { new[] { ("s_c", 60, 150), ("s_b", -40, 150), ("s_a", 0, 150) }, "0%", false, null },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_label_shows_the_fill_of_the_open_stations_and_the_offer_their_scrap((string Id, int Amount, int Overall)[] barns, string label, bool inner, string? offer)
    {
        // Opens the second cell just for rows that hold an s_b record, so its amount enters the
        // sum.
        Load(before: () => { foreach (var b in barns) Barn(b.Id, b.Amount, b.Overall); }, secondOpen: barns.Any(b => b.Id == "s_b"));
        ComeNear();
        Assert.True(_collector.UI!.CapacityUI!.ActiveSelf);
        Assert.Equal(label, Label);
        Assert.Equal(inner, _collector.InsideCollider!.Enabled);
        // Rows without an offer text end here, after the label and the inner collider have been
        // checked.
        if (offer is null) return;

        Go(Inside);
        StepUntil(() => Dialog is not null, 2);
        Assert.Equal(offer, Dialog!.ScrapText!.Value);
    }

    [Fact]
    public void No_station_counted_reads_zero_and_opens_nothing()
    {
        Load();
        ComeNear();
        Assert.Equal("0%", Label);
        // A full second inside leaves time for a dialog to appear, so its absence means something.
        Go(Inside, 1);
        Assert.Null(Dialog);
        Assert.False(DialogController.Reservated);
    }

    /// <summary>
    /// The flight is capped at 30 pieces: 45 scrap flies as 30, while 12 flies as 12. The credit
    /// must follow the stored amount and not the piece count.
    /// </summary>
    [Theory]
    [InlineData(45, 30)]
    [InlineData(12, 12)]
    public void A_rewarded_collection_empties_every_active_station_and_adds_it_all(int stored, int pieces)
    {
        Load(before: () =>
        {
            // Splits the scrap between the open s_a and the locked s_c. With 45 stored the offer
            // reads +40, as the lock keeps s_c out of it, but the reward empties both and takes
            // the player from 100 to 145.
            Barn("s_a", stored - 5, 150);
            Barn("s_c", 5, 150);
            DataStore.PlayerData.Scrap = 100;
        });
        ComeNear();
        Go(Inside);
        StepUntil(() => Dialog is not null, 2);
        Assert.Equal("+" + (stored - 5), Dialog!.ScrapText!.Value);
        Click("RewardButton");
        StepUntil(() => Dialog is null, 6);
        // Waits for the first write and the flying pieces together, so that the piece count, start
        // time and write count below are all taken before the credit lands.
        StepUntil(() => _map.Game.Save.WriteCount > 0 && EngineObject.FindObjectsByType<Item>().Length > 0, 3);
        var flying = EngineObject.FindObjectsByType<Item>().Length;
        var started = Time.Elapsed;
        var writes = _map.Game.Save.WriteCount;
        StepUntil(() => DataStore.PlayerData.Scrap != 100, 2);

        Assert.Equal(pieces, flying);
        // The credit comes one second after the pieces appear, give or take one and a half frames
        // at 60 per second.
        Assert.Equal(1.0, Time.Elapsed - started, 1.5 / 60);
        Assert.Equal(100 + stored, DataStore.PlayerData.Scrap);
        Assert.Equal(0, Station("s_a").Data.Amount);
        Assert.Equal(0, Station("s_c").Data.Amount);
        // The credit asks for a save that is written a frame later, hence this step before
        // expecting exactly one more write.
        _map.Step();
        Assert.Equal(writes + 1, _map.Game.Save.WriteCount);
        var saved = _map.Game.Save.Load(nameof(PlayerData), new PlayerData());
        Assert.All(saved.Barns, b => Assert.Equal(0, b.Amount));
        Assert.Equal(100 + stored, saved.Scrap);
        Assert.False(Frozen);
        Assert.False(_collector.UI!.CapacityUI!.ActiveSelf);

        // Spent: a step inside again opens nothing; coming back shows the new fill.
        Assert.False(_collector.InsideCollider!.Enabled);
        // Leaves the inside spot without going as far out as ComeNear does, so this is a second
        // step inside and not a new approach.
        Go(Cell + new Vector3(-2.2f, 0, 0), 0.2);
        Go(Inside, 1);
        Assert.Null(Dialog);
        ComeNear();
        Assert.Equal("0%", Label);
    }

    [Fact]
    public void No_thanks_leaves_the_stations_as_they_were()
    {
        Load(before: () => Barn("s_a", 75, 150));
        ComeNear();
        Go(Inside);
        StepUntil(() => Dialog is not null, 2);
        Click("NoThanks");
        StepUntil(() => !Frozen, 3);
        // Gives the camera time to return to its default and shows that no late credit arrives
        // after the refusal.
        _map.StepSeconds(2);

        Assert.Equal(75, Station("s_a").Data.Amount);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
        Assert.Same(PlayerCamera.Vcam!.Default, PlayerCamera.Brain!.ActiveVirtualCamera);
        Assert.False(DialogController.Reservated);
        // A refusal does not spend the visit: the inner collider stays on, unlike after a rewarded
        // collection.
        Assert.True(_collector.InsideCollider!.Enabled);
    }

    [Fact]
    public void An_empty_slot_leaves_a_warning_and_the_player_free()
    {
        // The kind is written with its full namespace because the Dialog property of this class
        // hides the type of the same name.
        Load(slots: s => s[(int)Pelloran.Core.Dialog.DialogKind.CollectorReward] = null, before: () => Barn("s_a", 75, 150));
        ComeNear();
        Go(Inside, 2);

        Assert.Contains(_map.Game.Warnings, w => w.Contains("CollectorReward"));
        // The failed opening must undo its own preparations: player released, default camera back
        // and the dialog reservation dropped, or play would be stuck with nothing on screen to
        // close.
        Assert.False(Frozen);
        Assert.Same(PlayerCamera.Vcam!.Default, PlayerCamera.Brain!.ActiveVirtualCamera);
        Assert.False(DialogController.Reservated);
        Assert.Equal(75, Station("s_a").Data.Amount);
    }

    [Fact]
    public void Paying_a_storage_block_in_play_saves_its_record_once()
    {
        Load();
        // A locked station has no record at the start, so the one found later must come from the
        // unlock.
        Assert.DoesNotContain(DataStore.PlayerData.Barns, b => b.ID == "s_c");
        _map.ForceUnlock(4, 0);
        _map.StepSeconds(4);

        var saved = _map.Game.Save.Load(nameof(PlayerData), new PlayerData());
        // Assert.Single fails on a missing record and on a duplicate alike; it is applied to the
        // saved copy and to the live list.
        var record = Assert.Single(saved.Barns, b => b.ID == "s_c");
        Assert.Equal(("s_c", 1, 100, 0), (record.ID, record.Grade, record.Capacity, record.Amount));
        Assert.Single(DataStore.PlayerData.Barns, b => b.ID == "s_c");
    }
}
