/*
 * Checks how the shake game splits its scrap and how a whole game runs, from the walk to the tree,
 * through the swipes, to the pay-out and the next tree. The split is tested directly as plain
 * arithmetic; everything else goes through a rig that places the player, sends swipes and steps
 * the map. During a game the player is held, with its agent off and the tutorial arrow hidden, so
 * the tests of finishing, cancelling and failing all check that this state is undone. Scrap,
 * missions and tutorial progress are read from the static DataStore.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Hosting;
using Pelloran.Meta;
using Pelloran.Minigames;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The shake game's pieces, swipes, walk and pay-out, and the stand around it.</summary>
public sealed class TireTreeGameTests
{
    /// <summary>
    /// The amount of one shake is shared over five pieces. A piece gets a fifth, rounded down but
    /// at least 1 while scrap remains, and the last takes the rest: 12 gives four pieces of 2 and
    /// one of 4, 7 gives four of 1 and one of 3, and 3 runs out after three pieces.
    /// </summary>
    public static TheoryData<int, int[]> RegularCases => new()
    {
        { 0, [0, 0, 0, 0, 0] },
        { 2, [1, 1, 0, 0, 0] },
        { 3, [1, 1, 1, 0, 0] },
        { 4, [1, 1, 1, 1, 0] },
        { 7, [1, 1, 1, 1, 3] },
        { 10, [2, 2, 2, 2, 2] },
        { 12, [2, 2, 2, 2, 4] },
    };

    [Theory, MemberData(nameof(RegularCases))]
    public void A_regular_shake_never_pays_a_negative_piece(int one, int[] expected)
    {
        var pieces = new int[5];
        ShakeTireGameController.RegularPieces(one, pieces);
        Assert.Equal(expected, pieces);
        // The pieces must add up to the input exactly, so that rounding neither creates nor loses
        // scrap.
        Assert.Equal(one, pieces.Sum());
    }

    /// <summary>
    /// The last shake pays what the earlier ones left. With 103 over 10 shakes, nine pay 10 each
    /// and 13 remain, split as 2, 2, 2, 2, 5. With 40, nine pay 4 each and the remaining 4 is
    /// raised to 5, so that each piece is worth at least 1.
    /// </summary>
    public static TheoryData<int, int, int[]> LastCases => new()
    {
        { 100, 10, [2, 2, 2, 2, 2] },
        { 103, 10, [2, 2, 2, 2, 5] },
        { 40, 10, [1, 1, 1, 1, 1] },
        { 25, 10, [1, 1, 1, 1, 3] },
        { 3, 1, [1, 1, 1, 1, 1] },
        { 17, 1, [3, 3, 3, 3, 5] },
    };

    [Theory, MemberData(nameof(LastCases))]
    public void The_last_shake_pays_the_rest_and_at_least_five(int total, int shakes, int[] expected)
    {
        var pieces = new int[5];
        ShakeTireGameController.LastPieces(total, shakes, pieces);
        Assert.Equal(expected, pieces);
        // With a single shake nothing has been paid before, so the pieces must equal the whole
        // total: 17 stays 17 and 3 is raised to 5.
        if (shakes == 1) Assert.Equal(Math.Max(5, total), pieces.Sum());
    }

    [Fact]
    public void A_whole_game_walks_the_player_beside_the_tree_pays_every_shake_and_counts_the_mission_once()
    {
        using var rig = new TireTreeRig();
        Assert.True(rig.Stand.Spawned);
        rig.EnterAndWaitForSpot();
        var p = rig.Player.Transform.Position;
        var tree = rig.Tree.Transform.Position;
        Assert.True(p.X - tree.X is >= 1.4f and <= 1.8f, $"player at {p}, tree at {tree}");
        Assert.InRange(MathF.Abs(p.Z - tree.Z), 0f, 0.3f);
        Assert.Equal(270f, rig.Player.Rotator.EulerAngles.Y, 2);
        Assert.True(rig.Player.MoveStop);
        // The agent is switched off as well as the controls, so navigation cannot pull the player
        // away from the spot; both must be back after the game.
        Assert.False(rig.Player.Agent.Enabled);
        Assert.True(TutorialController.HideArrow);
        Assert.True(rig.Game.UITutorial!.ActiveSelf);
        Assert.Equal("Shake the tree!", rig.Game.Gauge!.Text.Value);

        var scrap = DataStore.PlayerData.Scrap;
        var sides = new List<ShakeTireGameController.SwipeDirection>();
        // The first three swipes go right, and from then on the direction changes each time.
        for (var i = 0; i < 10; i++)
        {
            // Push and pull alternate whichever way the finger goes, so two swipes the same way still alternate.
            rig.Swipe(i == 1 || i % 2 == 0 ? 120 : -120);
            sides.Add(rig.Game.LastSwipeDirection);
            Assert.Equal(i + 1, rig.Game.ShakeCount);
            // The hint survives the first shake and disappears with the second.
            if (i == 0) Assert.True(rig.Game.UITutorial.ActiveSelf);
            else Assert.False(rig.Game.UITutorial.ActiveSelf);
            // The tenth shake fills the gauge and ends the game, so the value is compared only for
            // the first nine.
            if (i < 9) Assert.Equal((i + 1) / 10f, rig.Game.Gauge.NormalizedValue, 3);
        }
        // The recorded side alternates from Left whatever the finger did, so it names the side of
        // the shake and not the direction of the swipe.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? ShakeTireGameController.SwipeDirection.Left : ShakeTireGameController.SwipeDirection.Right), sides);
        rig.Map.RunUntil(() => !rig.Player.MoveStop);
        // The player is released before the totals are read; the extra half second lets pieces
        // still on their way arrive.
        rig.Map.StepSeconds(0.5);
        // Nine regular shakes of 10 and a last one of 10 make 100.
        Assert.Equal(scrap + 100, DataStore.PlayerData.Scrap);
        Assert.Equal(1, DataStore.MissionData.Find(MissionType.TireTree)!.Count);
        Assert.False(TutorialController.HideArrow);
        Assert.False(rig.Player.MoveStop);
        Assert.True(rig.Player.Agent.Enabled);
        Assert.False(rig.Tree.Tires[0].GameObject.ActiveSelf);
        Assert.Empty(rig.Map.Game.Errors);
    }

    [Fact]
    public void Drags_do_not_move_the_held_player_and_short_or_repeated_swipes_do_nothing()
    {
        using var rig = new TireTreeRig();
        rig.EnterAndWaitForSpot();
        var at = rig.Player.Transform.Position;
        // A swipe of 40 pixels is under the 50 needed for a shake.
        rig.Swipe(40);
        Assert.Equal(0, rig.Game.ShakeCount);
        // One press: right by 120 is a shake; further right is the same direction; back left past 50 is the next.
        rig.Pointer.Press(new Vector2(300, 600));
        rig.Map.Step();
        rig.Pointer.MoveTo(new Vector2(420, 600));
        rig.Map.Step();
        rig.Map.StepSeconds(0.4);
        Assert.Equal(1, rig.Game.ShakeCount);
        Assert.Equal(ShakeTireGameController.SwipeDirection.Left, rig.Game.CurrentSwipeDirection);
        rig.Pointer.MoveTo(new Vector2(600, 600));
        rig.Map.StepSeconds(0.4);
        Assert.Equal(1, rig.Game.ShakeCount);
        // The point 360 is still 60 to the right of the press at 300, so the second shake shows
        // that the way back is measured from a later point and not from the press.
        rig.Pointer.MoveTo(new Vector2(360, 600));
        rig.Map.StepSeconds(0.4);
        Assert.True(rig.Game.ShakeCount == 2, $"{rig.Game.TouchDownPos} {rig.Game.CurrentSwipeDirection} {Input.PointerPosition} {Input.PointerHeld}");
        Assert.Equal(ShakeTireGameController.SwipeDirection.Right, rig.Game.CurrentSwipeDirection);
        rig.Pointer.Release();
        rig.Map.Step();
        Assert.Equal(ShakeTireGameController.SwipeDirection.None, rig.Game.CurrentSwipeDirection);
        Assert.Equal(at, rig.Player.Transform.Position);
    }

    [Fact]
    public void A_cancel_keeps_the_scrap_paid_counts_nothing_and_the_next_tree_grows_after_the_spawn_time()
    {
        using var rig = new TireTreeRig();
        rig.EnterAndWaitForSpot();
        var scrap = DataStore.PlayerData.Scrap;
        for (var i = 0; i < 3; i++) rig.Swipe(i % 2 == 0 ? 120 : -120);
        rig.Map.InLoop(rig.Game.OnCancelButtonClicked);
        // The game ends before the tree is hidden, so the two moments are waited for separately,
        // with the arrow checked in between.
        rig.Map.RunUntil(() => !rig.Stand.IsGameRunning);
        Assert.False(TutorialController.HideArrow);
        rig.Map.RunUntil(() => !rig.Stand.Spawned && !rig.Player.MoveStop);
        Assert.False(rig.Tree.Tires[0].GameObject.ActiveSelf);
        // The spawn time is measured from the frame in which the tree is first seen gone, which is
        // why the check further down allows three sixtieths of a second.
        var hiddenAt = Time.Elapsed;
        // Three shakes had paid 10 each; cancelling does not take them back.
        Assert.Equal(scrap + 30, DataStore.PlayerData.Scrap);
        Assert.Equal(0, DataStore.MissionData.Find(MissionType.TireTree)!.Count);
        Assert.False(rig.Player.MoveStop);
        rig.Place(TireTreeRig.Away);
        // The limit on frames makes a tree that never grows fail the check below instead of
        // hanging the test.
        for (var i = 0; i < 900 && !rig.Stand.Spawned; i++) rig.Map.Step();
        Assert.Equal(rig.Stand.Settings!.SpawnTime, Time.Elapsed - hiddenAt, 3.0 / 60);
        Assert.True(rig.Tree.Tires[6].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Only progress 9 moves on, to 10. The neighbours 8 and 10 show that an entry neither skips
    /// ahead nor repeats a step.
    /// </summary>
    public static TheoryData<int, int> TutorialCases => new() { { 9, 10 }, { 0, 0 }, { 8, 8 }, { 10, 10 }, { 11, 11 } };

    [Theory, MemberData(nameof(TutorialCases))]
    public void Walking_in_moves_only_the_tire_tree_step_of_the_arrow_tutorial(int before, int after)
    {
        using var rig = new TireTreeRig(tutorial: before);
        rig.Place(TireTreeRig.Inside);
        rig.Map.StepSeconds(0.1);
        Assert.Equal(after, DataStore.PlayerData.TutorialProgress);
        // The step that moved is also read back from the save, so it must have been written by
        // then and not just changed in memory.
        if (before == 9) Assert.Equal(after, rig.Map.Game.Save.Load(nameof(PlayerData), new PlayerData()).TutorialProgress);
    }

    [Fact]
    public void An_entry_with_no_tree_moves_the_tutorial_but_starts_no_game_later()
    {
        using var rig = new TireTreeRig();
        rig.EnterAndWaitForSpot();
        for (var i = 0; i < 10; i++) rig.Swipe(i % 2 == 0 ? 120 : -120);
        rig.Map.RunUntil(() => !rig.Stand.Spawned && !rig.Player.MoveStop);
        // Set after the first game, so that only the coming entry can move it to 10.
        DataStore.PlayerData.TutorialProgress = 9;
        // The player was still at the stand, so it has to leave before it can enter again while
        // the tree is gone.
        rig.Place(TireTreeRig.Away);
        rig.Map.StepSeconds(0.1);
        rig.Place(TireTreeRig.Inside);
        rig.Map.StepSeconds(0.1);
        Assert.Equal(10, DataStore.PlayerData.TutorialProgress);
        // The tree grows back with the player still inside. No game may start, because an entry
        // made without a tree is not remembered.
        rig.Map.StepSeconds(11);
        Assert.True(rig.Stand.Spawned);
        Assert.False(rig.Stand.IsGameRunning);
        Assert.False(rig.Player.MoveStop);
    }

    [Fact]
    public void A_locked_stand_shows_nothing_and_its_unlock_grows_the_tree()
    {
        using var rig = new TireTreeRig(BlockLockType.Lock);
        Assert.False(rig.Stand.IsPlayMode);
        Assert.All(rig.Tree.Tires, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.False(rig.Tree.Ground!.ActiveSelf);
        Assert.False(rig.Game.ReadyParticle!.ActiveSelf);
        rig.Map.ForceUnlock(3, 1);
        // Play mode is the sign that the unlock has reached the stand; from that frame on, the
        // ground and every tire must be visible.
        rig.Map.RunUntil(() => rig.Stand.IsPlayMode);
        Assert.True(rig.Tree.Ground.ActiveSelf);
        Assert.All(rig.Tree.Tires, t => Assert.True(t.GameObject.ActiveSelf));
        Assert.True(rig.Stand.Spawned);
    }

    [Fact]
    public void A_faulted_game_frees_the_player_clears_the_arrow_flag_logs_once_and_the_stand_goes_on()
    {
        using var rig = new TireTreeRig();
        // The working gauge is kept, to be put back once the failure has been checked.
        var gauge = rig.Game._gaugeController!;
        // A gauge whose parts were never connected throws when the game sets it.
        rig.Game._gaugeController = new GameObject("Broken").AddComponent<UIGaugeController>();
        rig.Place(TireTreeRig.Inside);
        rig.Map.RunUntil(() => rig.Map.Game.Errors.Any());
        // Two more frames give the clean-up time to finish and would reveal an error that is
        // logged again each frame.
        rig.Map.Step(2);
        Assert.Single(rig.Map.Game.Errors);
        Assert.False(TutorialController.HideArrow);
        Assert.False(rig.Player.MoveStop);
        Assert.True(rig.Player.Agent.Enabled);
        Assert.False(rig.Stand.IsGameRunning);
        rig.Game._gaugeController = gauge;
        rig.Place(TireTreeRig.Away);
        // Has to outlast the spawn time, so that the tree shows the stand's cycle going on after
        // the fault.
        rig.Map.StepSeconds(10.5);
        Assert.True(rig.Stand.Spawned);
    }

    /// <summary>
    /// Each row breaks one value and leaves the others at 10 shakes, 100 scrap and 10 seconds, so
    /// the logged field can be traced to a single rule. Zero is already refused for the shakes,
    /// while the other two rows use negative values.
    /// </summary>
    public static TheoryData<string, int, int, float> BadSettings => new()
    {
        { "MaxShakeCount", 0, 100, 10f },
        { "TotalDrop", 10, -1, 10f },
        { "SpawnTime", 10, 100, -1f },
    };

    [Theory, MemberData(nameof(BadSettings))]
    public void Bad_settings_are_logged_with_their_rule_and_the_stand_stays_locked(string field, int shakes, int drop, float spawn)
    {
        using var rig = new TireTreeRig(settings: new TireTreeSettings(shakes, drop, spawn, ""));
        // The message has to name both the settings asset and the field, so that whoever reads the
        // log can find the bad value.
        Assert.Contains(rig.Map.Game.Errors, e => e.Contains(TireTreeSettings.AssetName) && e.Contains(field));
        Assert.False(rig.Stand.IsPlayMode);
        Assert.False(rig.Tree.Ground!.ActiveSelf);
    }
}
