/*
 * Checks what happens between a lock being paid or forced open and its OnUnlocked event: counters,
 * saves, analytics, animation, review prompt and ad break. Tests load a small map, trigger the
 * release with Stand or ForceUnlock, and wait on block.Unlocking, which is true while the
 * animation of about one second runs. Level and lock data change at the start of that window; the
 * mission count, the unlock event and the handlers are checked at its end. ReleaseAdBreakTests
 * builds its own fixture, because the ad break depends on service options set before the host
 * starts.
 */
using Pelloran.City;
using Pelloran.Core;
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;
using Pelloran.Services;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.CityMap;

public class ReleaseTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    /// <summary>
    /// A chain for the level tests: (2,1) can be bought from the open cell (2,0), and (2,2) is a
    /// connect lock tied to (2,1), so one payment opens two cells.
    /// </summary>
    private static readonly IslandSettings.BlockData[] Strip =
    {
        Row(2, 0, BlockLockType.Unlock), Row(2, 1, cost: 1), Row(2, 2, BlockLockType.ConnectLock, connect: (2, 1)), Row(3, 0, cost: 1),
    };

    private static string[] Levels(IEnumerable<Pelloran.Engine.Services.Hub.ServiceRecord> records) =>
        records.Select(r => $"{r.Name} {Param(r, "level")}").ToArray();

    /// <summary>
    /// The "or" belongs to the name pattern, so the logEvent condition applies to both names.
    /// </summary>
    private string[] LevelEvents() =>
        Levels(_map.Services.Log.Records.Where(r => r.Op == "logEvent" && r.Name is "level_start" or "level_complete"));

    /// <summary>
    /// Level numbers are the saved unlock count plus one. From 0, loading starts level 001 and the
    /// unlock completes it and starts 002. From 5, loading reports nothing, and the unlock
    /// completes 006 and starts 007.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "level_start 001" }, new[] { "level_complete 001", "level_start 002" })]
    [InlineData(5, new string[0], new[] { "level_complete 006", "level_start 007" })]
    public void Only_the_map_counts_lock_unlocks_as_levels(int savedCount, string[] atLoad, string[] afterLock)
    {
        _map.PlayerData.UnlockBlockCount = savedCount;
        _map.Load(Layout(Strip));
        _map.Step();
        Assert.Equal(atLoad, LevelEvents());

        _map.PlayerData.Coin = 10;
        _map.Stand(2, 1);
        _map.StepSeconds(1.5);
        Assert.Equal(atLoad.Concat(afterLock), LevelEvents());
        // Reads the count back from the save, not from the live object, so an increase that was
        // not written would fail.
        Assert.Equal(savedCount + 1, _map.Game.Save.Load<PlayerData>("PlayerData", new()).UnlockBlockCount);

        // The connect lock beside it opened through the same unlock; it adds no level.
        _map.StepSeconds(1.5);
        Assert.Equal(BlockLockType.Unlock, _map.Block(2, 2).LockType);
        Assert.Equal(atLoad.Concat(afterLock), LevelEvents());
        Assert.Equal(savedCount + 1, _map.PlayerData.UnlockBlockCount);
    }

    [Fact]
    public void The_release_raises_the_level_at_once_and_reports_after_the_animation()
    {
        // The mission has to exist before the unlock, or there would be no count to raise.
        DataStore.MissionData.AddMission(MissionType.UnlockBlock);
        _map.Load(Layout(Strip));
        _map.Step();
        var block = _map.Block(2, 1);
        var order = new List<string>();
        // Captures the count as the handler sees it. The expected "count=1" proves the counter is
        // raised before subscribers are told.
        block.OnUnlocked += () => order.Add($"handler count={_map.PlayerData.UnlockBlockCount}");
        _map.PlayerData.Coin = 10;
        _map.Stand(2, 1);
        _map.RunUntil(() => block.Unlocking);
        // At the start of the release the locker is already hidden and the level and lock record
        // are updated, so progress does not depend on the animation finishing.
        Assert.False(block.Locker!.ActiveSelf);
        Assert.Equal(1, _map.PlayerData.LvCount);
        Assert.True(_map.PlayerData.TryGetLockData(CityType.City001, block.ID, out _));
        // One more frame is allowed for the save to be written. The unlock_block event must still
        // be absent here, since it belongs to the end of the release.
        _map.Step();
        Assert.Equal(1, _map.Game.Save.Load<PlayerData>("PlayerData", new()).LvCount);
        Assert.Empty(_map.Events("unlock_block"));
        var released = Time.Elapsed;

        _map.RunUntil(() => !block.Unlocking);
        Assert.InRange(Time.Elapsed - released, 0.98, 1.04);
        Assert.Equal(BlockLockType.Unlock, block.LockType);
        var e = Assert.Single(_map.Events("unlock_block"));
        Assert.Equal((0L, 2L, 1L), (long.Parse(MapFixture.Param(e, "island")!), long.Parse(MapFixture.Param(e, "x")!), long.Parse(MapFixture.Param(e, "y")!)));
        Assert.Equal(1, DataStore.MissionData.Find(MissionType.UnlockBlock)?.Count);
        Assert.Equal(1, _map.Game.Save.Load<MissionData>("MissionData", new()).Find(MissionType.UnlockBlock)?.Count);
        Assert.Equal(new[] { "handler count=1" }, order);
    }

    [Fact]
    public void The_cell_grows_in_over_one_second_with_an_overshoot_and_one_pop()
    {
        _map.Load(Layout(new[] { Row(2, 0, BlockLockType.Unlock), Row(2, 1, cost: 1) }));
        _map.Step();
        var block = _map.Block(2, 1);
        var root = block.ReleaseAnimation!.ModelRoot!;
        _map.ForceUnlock(2, 1);
        var start = Time.Elapsed;
        // Scale is sampled once per frame while the model root is visible. The limit of 200
        // samples keeps a release that never ends from hanging the test; the Unlocking check after
        // the loop then fails it.
        var samples = new List<(double T, float Scale)>();
        while (block.Unlocking && samples.Count < 200)
        {
            _map.Step();
            if (root.ActiveInHierarchy) samples.Add((Time.Elapsed - start, root.Transform.LocalScale.X));
        }
        Assert.False(block.Unlocking);
        // The curve is pinned at three points: a peak near 1.14 a little after half a second, a
        // dip to about 0.95 near 0.8 s, and full size at the end. A plain linear growth would miss
        // the first two.
        var peak = samples.MaxBy(s => s.Scale);
        Assert.InRange(peak.Scale, 1.12f, 1.16f);
        Assert.InRange(peak.T, 0.5, 0.6);
        // Settles below full size before coming to rest at it.
        Assert.InRange(samples.First(s => s.T >= 0.8).Scale, 0.94f, 0.97f);
        Assert.InRange(samples[^1].Scale, 0.99f, 1.01f);
        Assert.InRange(samples[^1].T, 0.98, 1.04);
        Assert.False(root.ActiveSelf);
        Assert.Equal(1, _map.Game.Audio.Plays.Count(p => p.ClipName == "unlocked"));
    }

    private int _reviews;

    /// <summary>
    /// Registers a review dialog whose template raises _reviews whenever it is built, so the count
    /// is of prompts actually created. The other dialog slots stay null.
    /// </summary>
    private void CountReviews()
    {
        _map.InLoop(() =>
        {
            var dialogs = new GameObject("Dialogs").AddComponent<DialogController>();
            var slots = new DialogSettings?[DialogController.SlotCount];
            slots[(int)Dialog.DialogKind.Review] = new DialogSettings(new Template("Review", () =>
            {
                _reviews++;
                var go = new GameObject("ReviewDialog");
                go.AddComponent<ReviewDialog>();
                return go;
            }));
            dialogs.SetSettings(slots);
        });
    }

    /// <summary>
    /// Lv is LvCount plus one: three locks take LvCount from 8 to 11 and Lv to 12. All three
    /// releases finish after level ten was passed, so testing the level at the end of each one
    /// could prompt three times. The cell that was already open adds nothing to the unlock count.
    /// </summary>
    [Fact]
    public void Overlapping_releases_across_level_ten_show_the_prompt_once()
    {
        _map.PlayerData.LvCount = 8;
        _map.Load(Layout(new[] { Row(2, 0, BlockLockType.Unlock), Row(2, 1, cost: 1), Row(3, 0, cost: 1), Row(1, 0, cost: 1) }));
        CountReviews();
        _map.Step();
        _map.InLoop(() => Block.UnlockAll(_map.Map!.Blocks));
        _map.StepSeconds(1.5);
        Assert.Equal(12, _map.PlayerData.Lv);
        Assert.Equal(1, _reviews);
        Assert.Equal(3, _map.PlayerData.UnlockBlockCount);
    }

    /// <summary>
    /// The two starts put level ten on different releases: from 7 the second one reaches it, from 8
    /// the first one does and the second goes past it. Either way one prompt is expected.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Two_paid_releases_a_few_frames_apart_across_level_ten_show_the_prompt_once(int lvCount)
    {
        // The player stands at the corner of two locks: both pay in and their releases overlap.
        _map.PlayerData.LvCount = lvCount;
        _map.PlayerData.Coin = 10;
        _map.Load(Layout(new[] { Row(2, 0, BlockLockType.Unlock), Row(2, 1, cost: 1), Row(3, 0, cost: 1) }));
        CountReviews();
        _map.Step();
        _map.Stand(2, 1);
        _map.RunUntil(() => _map.Block(2, 1).Unlocking);
        _map.Step(5);
        _map.StandAway();
        _map.Step(2);
        _map.Stand(3, 0);
        _map.RunUntil(() => _map.Block(3, 0).Unlocking);
        // Guards the setup: if the first release had already ended, the overlap under test would
        // not have happened.
        Assert.True(_map.Block(2, 1).Unlocking);
        _map.StepSeconds(2);
        Assert.Equal((lvCount + 2, 1), (_map.PlayerData.LvCount, _reviews));
    }

    [Fact]
    public void Every_path_raises_the_unlock_once_and_a_throwing_handler_stops_no_other()
    {
        _map.PlayerData.LvCount = 8;
        // No dialog registry: the prompt throws. The player has no ad component.
        _map.Load(Layout(Strip));
        _map.Step();
        var block = _map.Block(2, 1);
        var heard = 0;
        // The failing handler is added first on purpose. An ordinary multicast call would stop at
        // its exception and never reach the counting handler behind it.
        block.OnUnlocked += () => throw new InvalidOperationException("first handler fails");
        block.OnUnlocked += () => heard++;
        // LvCount 8 makes this unlock reach level ten, so the prompt path runs and fails as well.
        // The unlock must still arrive once, and the player must not be left stopped.
        _map.ForceUnlock(2, 1);
        _map.StepSeconds(1.5);
        Assert.Equal(1, heard);
        Assert.Equal(1, _map.PlayerData.UnlockBlockCount);
        Assert.Contains(_map.Game.Errors, e => e.Contains("first handler fails"));
        Assert.False(_map.Player!.MoveStop);
    }

    /// <summary>
    /// The component is destroyed and a frame passes before the unlock, so the release meets a
    /// player that lacks it. Unlike the throwing case, this must log no error at all.
    /// </summary>
    [Fact]
    public void A_player_without_an_ad_break_component_still_hears_one_unlock()
    {
        _map.Load(Layout(Strip));
        _map.Step();
        _map.InLoop(() => EngineObject.Destroy(_map.Player!.GetComponent<Pelloran.Services.CharacterInterstitial>()));
        _map.Step();
        var heard = 0;
        _map.Block(2, 1).OnUnlocked += () => heard++;
        _map.ForceUnlock(2, 1);
        _map.StepSeconds(1.5);
        Assert.Equal(1, heard);
        Assert.Empty(_map.Game.Errors);
    }

    /// <summary>
    /// Starting at LvCount 8 forces the review prompt, so this covers the prompt with no player
    /// present to stop or restart.
    /// </summary>
    [Fact]
    public void Without_a_player_the_prompt_still_ends_in_one_unlock()
    {
        _map.PlayerData.LvCount = 8;
        _map.Load(Layout(Strip), withPlayer: false);
        CountReviews();
        _map.Step();
        var heard = 0;
        _map.Block(2, 1).OnUnlocked += () => heard++;
        _map.ForceUnlock(2, 1);
        _map.StepSeconds(1.5);
        Assert.Equal((1, 1), (heard, _reviews));
    }
    [Fact]
    public void The_release_step_pops_the_level_up_block_at_the_cell()
    {
        GameObject? cube = null;
        // The popupper gets its block arrays while the scene is being built. The cube must be
        // hidden once loading is over and reappear only with the release.
        _map.Load(Layout(Strip), extra: (_, _) =>
        {
            cube = new GameObject("LvUpBlock");
            var popupper = new GameObject("LvUpBlockPopupper").AddComponent<LvUpBlockPopupper>();
            popupper._block3D = new LvUpBlockPopupper.Block3D { _blocks = new[] { cube } };
            popupper._block2D = new LvUpBlockPopupper.Block2D();
        });
        _map.Step();
        Assert.False(cube!.ActiveSelf);
        var block = _map.Block(2, 1);
        _map.PlayerData.Coin = 10;
        _map.Stand(2, 1);
        _map.RunUntil(() => block.Unlocking);
        Assert.True(cube.ActiveSelf);
        Assert.Equal(new[] { true }, LvUpBlockPopupper.Block3DPool!.Books);
        // It hops up from the cell's centre, not from wherever the pool left it.
        var p = cube.Transform.Position;
        // Cells are 10 units apart, so (2,1) has its centre at x 20, z 10. The narrow ranges allow
        // for the little movement made by the time RunUntil returns.
        Assert.InRange(p.X, 20f, 20.2f);
        Assert.InRange(p.Z, 9.8f, 10f);
        Assert.InRange(p.Y, 3f, 3.5f);
    }
}

/// <summary>What follows the 1 s release when the remote switch allows an ad break after an unlock.</summary>
public sealed class ReleaseAdBreakTests
{
    /// <summary>
    /// Start-up delays are set to zero so that the services are ready within the few frames the
    /// test waits. InterUnblock is the one setting that differs between the two cases.
    /// </summary>
    private static MapFixture Rig(int interUnblock) => new(new GameTestHost(services: o =>
    {
        o.Analytics.WorkerThread = false;
        o.Publisher.InitDelay = 0;
        o.Publisher.AdServiceInitDelay = 0;
        // Breaks due at once: on, from level 1, no minimum gap.
        o.Publisher.RemoteConfig = new() { ["GoldenScrapReward"] = 1L, ["InterStartLevel"] = 1L, ["InterUnblock"] = (long)interUnblock };
        o.Publisher.MinInterstitialInterval = 0;
    }));

    private const string Offer = Pelloran.Content.InterstitialDialogTemplate.Name + "/Root/Reward";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_unlock_is_heard_with_the_open_block_unless_an_ad_break_comes_first(int interUnblock)
    {
        using var map = Rig(interUnblock);
        map.Load(Layout(new[] { Row(2, 0, BlockLockType.Unlock), Row(2, 1, cost: 1) }), before: _ =>
        {
            var slots = new DialogSettings?[DialogController.SlotCount];
            Pelloran.Content.ServiceDialogs.Fill(slots);
            new GameObject("DialogController").AddComponent<DialogController>().SetSettings(slots);
        });
        map.Step(3);
        // Confirms that the remote value has arrived. Otherwise the case with the switch on could
        // run on a default and test the wrong path.
        Assert.Equal(interUnblock, RemoteConfigManager.RemoteData().InterUnblock);
        var block = map.Block(2, 1);
        var heardAt = new List<int>();
        block.OnUnlocked += () => heardAt.Add(Time.FrameCount);

        map.ForceUnlock(2, 1);
        map.RunUntil(() => block.LockType == BlockLockType.Unlock);
        var openedAt = Time.FrameCount;
        if (interUnblock == 0)
        {
            // With the switch off, the handler runs in the very frame the block becomes open. The
            // extra second then shows that no dialog, control lock or second call follows.
            Assert.Equal(new[] { openedAt }, heardAt);
            map.StepSeconds(1);
            Assert.False(DialogController.Reservated);
            Assert.False(map.Player!.CancelControl);
            Assert.Single(heardAt);
            return;
        }

        // The break holds the unlock back until the player has answered it.
        map.Step(2);
        Assert.Empty(heardAt);
        Assert.True(UiSystem.Get().Find(Offer) is { ActiveInHierarchy: true });
        Assert.True(map.Player!.CancelControl);
        // Declining the offer is what lets the unlock through. The following second checks that it
        // is raised once and that control returns to the player.
        map.Game.Click(Offer + "/NoThanks");
        map.RunUntil(() => heardAt.Count > 0);
        map.StepSeconds(1);
        Assert.Single(heardAt);
        Assert.False(map.Player.CancelControl);
    }
}
