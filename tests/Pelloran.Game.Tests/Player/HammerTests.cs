/*
 * Checks how a character picks up, swings and puts away the hammer beside piles, using spawned
 * characters in a small world that is stepped through time. Most tests build a hit area and a
 * character inside the field callback, then let the simulation run and read the tools, the staying
 * area and the damage on the current pile. Others call EquipTool and StartHammerSwing directly, so
 * that the outcome belongs to a single swing start. The piles are tough enough to stay standing,
 * which keeps the hit count derivable from the lost hit points.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Player;

public sealed class HammerTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Hit points of each pile of <see cref="HitArea"/>: far more than any test takes off.</summary>
    private const int ToughPile = 1000;

    /// <summary>
    /// A pile group of tough piles well behind <paramref name="centre"/>, its hit area moved to
    /// <paramref name="centre"/> with <paramref name="size"/>; its piles stand once the scene has started.
    /// </summary>
    private static ScrapGroup HitArea(Vector3 centre, Vector3 size)
    {
        var group = ScrapYardTemplates.Group("Group", new GameObject("Holder").Transform, centre + new Vector3(0, 0, 10));
        // Only the hit area is moved back to the centre, so the character can stand in it while
        // the piles themselves are ten units away.
        group.HammerArea!.Transform.Position = centre;
        ((BoxCollider)group.HammerArea.Collider!).Size = size;
        group.GameObject.AddComponent<PlayAtStart>();
        return group;
    }

    /// <summary>Hits the player's power 2 has taken off the current pile.</summary>
    private static int Hits(ScrapGroup group) => (int)((ToughPile - group.Current!.HP) / 2m);

    /// <summary>
    /// Puts off PlayMode until Start, so the group begins to play when the scene starts and not
    /// while HitArea is still assembling it.
    /// </summary>
    private sealed class PlayAtStart : Behaviour
    {
        protected override void Start() =>
            GetComponent<ScrapGroup>()!.PlayMode(new ScrapGroupSettings("Tough", 0f,
                new ScrapSettings("Tough", ToughPile, 0), new ScrapSettings("Tough", ToughPile, 0), new ScrapSettings("Tough", ToughPile, 0)));
    }

    /// <summary>
    /// Spawns a character at the origin inside the hit area. The box is centred on (0, 1, 1) with
    /// size (2.5, 2, 2.5), so it spans x from -1.25 to 1.25 and z from -0.25 to 2.25. Both locals
    /// are filled by the field callback, hence the null-forgiving return.
    /// </summary>
    private (CharacterNavigator Character, ScrapGroup Group) AtPile(bool player = true)
    {
        CharacterNavigator? c = null;
        ScrapGroup? g = null;
        _world.Field(() =>
        {
            g = HitArea(new Vector3(0, 1, 1), new Vector3(2.5f, 2, 2.5f));
            c = PlayerWorld.Spawn(player ? PlayerTemplates.Player : PlayerTemplates.Worker, Vector3.Zero);
        });
        return (c!, g!);
    }

    [Fact]
    public void Standing_at_a_pile_swings_with_one_hit_per_swing_even_with_the_head_already_inside()
    {
        var (player, group) = AtPile();

        _world.StepSeconds(0.1);
        Assert.Equal(ToolKind.Hammer, player.Tools.CurrentTool);
        Assert.Equal(AreaType.SclapYard, player.StayingArea);
        // A swing that hit more than once would push the count past 5 and a head that counted only
        // on a fresh entry would leave it below 4; one window may fall outside the measured four
        // seconds.
        _world.StepSeconds(0.8 * 5);

        // Five loops of the 0.8 s clip, each with one hit window.
        Assert.InRange(Hits(group), 4, 5);
    }

    [Fact]
    public void The_player_shows_the_golden_hammer_and_a_worker_the_plain_one()
    {
        var (player, _) = AtPile(player: true);
        _world.StepSeconds(0.1);
        var tools = player.Tools.GetHammerTools()!;
        Assert.True(tools._goldenHammer!.ActiveSelf);
        Assert.False(tools._hammer!.ActiveSelf);

        // The class's own Dispose runs on this world again after the test, so PlayerWorld.Dispose
        // has to tolerate a second call.
        _world.Dispose();
        using var other = new PlayerWorld();
        CharacterNavigator? worker = null;
        other.Field(() =>
        {
            HitArea(new Vector3(0, 1, 1), new Vector3(2.5f, 2, 2.5f));
            worker = PlayerWorld.Spawn(PlayerTemplates.Worker, Vector3.Zero);
        });
        other.StepSeconds(0.1);
        var workerTools = worker!.Tools.GetHammerTools()!;
        Assert.True(workerTools._hammer!.ActiveSelf);
        Assert.False(workerTools._goldenHammer!.ActiveSelf);
    }

    [Fact]
    public void Equipping_every_physics_step_keeps_one_uninterrupted_clip()
    {
        var (player, _) = AtPile();
        _world.StepSeconds(0.1);
        var state = player.HammerLayer!.GetState(player.Clips.Hammer)!;
        // The clip time is compared across half a second. Equipping that restarted the clip would
        // throw the time back, while 0.1 s plus 0.5 s still fits inside one 0.8 s loop.
        var before = state.Time;

        _world.StepSeconds(0.5);

        Assert.Equal(before + 0.5f, state.Time, 1);
    }

    [Fact]
    public void Walking_away_puts_the_hammer_away_at_the_next_swing_start_and_clears_the_area()
    {
        var (player, _) = AtPile();
        _world.StepSeconds(0.3);
        Assert.True(player.Tools.HasEquipTool);

        // At x = 8 the character is far outside the area, whose edge is at 1.25. The one second
        // that follows is longer than a 0.8 s swing, so a new swing start falls within it and
        // finds no pile.
        player.Agent.Warp(new Vector3(8, 0, 0));
        _world.StepSeconds(1.0);

        Assert.False(player.Tools.HasEquipTool);
        Assert.Equal(AreaType.None, player.StayingArea);
        Assert.False(player.HammerLayer!.IsPlaying(player.Clips.Hammer));
    }

    [Fact]
    public void A_crowd_of_colliders_in_reach_does_not_hide_the_hit_area()
    {
        CharacterNavigator? player = null;
        _world.Field(() =>
        {
            // Twelve plain triggers nearer to the character than the hit area.
            for (var i = 0; i < 12; i++)
            {
                var go = new GameObject("Clutter" + i);
                // The spheres sit at x from -0.6 to 0.5 and z = 0, around the character, while the
                // hit area below begins only at z = 1.4.
                go.Transform.Position = new Vector3(0.1f * (i - 6), 0.5f, 0);
                var s = go.AddComponent<SphereCollider>();
                s.IsTrigger = true;
                s.Radius = 0.1f;
            }
            HitArea(new Vector3(0, 1, 1.9f), new Vector3(2.5f, 2, 1f));
            player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero);
        });
        // The hit area switches on once its piles stand.
        _world.Step();
        player!.EquipTool(ToolKind.Hammer);

        // A swing start that finds no hit area among the colliders in reach would put the hammer
        // away, so a tool still equipped shows that the crowd did not push the area out of the
        // result.
        player.GetComponent<CharacterSwingHammer>()!.StartHammerSwing();

        Assert.True(player.Tools.HasEquipTool);
    }

    [Fact]
    public void A_swing_start_with_nothing_in_reach_changes_nothing()
    {
        CharacterNavigator? player = null;
        _world.Field(() => player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        player!.EquipTool(ToolKind.Hammer);
        // The character's own capsule is in reach; without it the overlap finds nothing.
        player.GetComponent<CapsuleCollider>()!.Enabled = false;
        // Set by hand so that a swing start which cleared the area to None would be noticed.
        player.StayingArea = AreaType.SclapYard;

        player.GetComponent<CharacterSwingHammer>()!.StartHammerSwing();

        Assert.True(player.Tools.HasEquipTool);
        Assert.Equal(AreaType.SclapYard, player.StayingArea);
    }

    [Fact]
    public void Equipping_the_hammer_while_riding_gets_off_and_a_held_hammer_blocks_getting_on()
    {
        CharacterNavigator? player = null;
        _world.Field(() => player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        player!.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        player.GetInVehicle();

        // Equipping ends the ride but keeps the vehicle, as HasVehicle shows at the end; the next
        // GetInVehicle is refused only because the hammer is held.
        player.EquipTool(ToolKind.Hammer);
        Assert.False(player.IsInVehicle());

        player.GetInVehicle();
        Assert.False(player.IsInVehicle());
        Assert.True(player.HasVehicle());
    }

    [Fact]
    public void UnequipTool_alone_leaves_the_layer_running_and_EquipTool_None_stops_it()
    {
        CharacterNavigator? player = null;
        _world.Field(() => player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        player!.EquipTool(ToolKind.Hammer);

        // Dropping the tool and stopping the animation are separate steps: UnequipTool does the
        // first, and the clip plays on until EquipTool is called with None.
        player.UnequipTool();
        Assert.True(player.HammerLayer!.IsPlaying(player.Clips.Hammer));

        player.EquipTool(ToolKind.None);
        Assert.False(player.HammerLayer.IsPlaying(player.Clips.Hammer));
    }

    [Fact]
    public void A_head_entering_an_object_with_both_detectors_hits_both_groups()
    {
        CharacterNavigator? player = null;
        ScrapGroup? normal = null;
        RewardScrapGroup? rewarded = null;
        _world.Field(() =>
        {
            var group = HitArea(new Vector3(0, 1, 1), new Vector3(2.5f, 2, 2.5f));
            normal = group;
            // The reward group and its detector go on the object that already carries the normal
            // hit area, so one entry of the head must be counted by both. Equal counts show that
            // neither detector swallows the other's hit.
            var reward = rewarded = group.HammerArea!.GameObject.AddComponent<RewardScrapGroup>();
            group.HammerArea.GameObject.AddComponent<RewardHammerAreaDetector>()._group = reward;
            player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero);
        });
        _world.StepSeconds(2);

        var rewardHits = rewarded!.HitCount;
        Assert.True(Hits(normal!) > 0);
        Assert.Equal(Hits(normal!), rewardHits);
        _ = player;
    }

    /// <summary>
    /// Only a reward area is in reach here, spanning z from 1 to 2. It counts as a reason to keep
    /// swinging for the player, while a worker puts the hammer away at the same swing start.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_the_player_keeps_swinging_next_to_a_reward_pile(bool player, bool keeps)
    {
        CharacterNavigator? c = null;
        RewardHammerAreaDetector? detector = null;
        _world.Field(() =>
        {
            var go = new GameObject("RewardArea");
            go.Transform.Position = new Vector3(0, 1, 1.5f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 1);
            detector = go.AddComponent<RewardHammerAreaDetector>();
            detector._group = go.AddComponent<RewardScrapGroup>();
            c = PlayerWorld.Spawn(player ? PlayerTemplates.Player : PlayerTemplates.Worker, Vector3.Zero);
        });
        // Open, as a reward group's loop leaves it while its piles stand.
        detector!.On();
        c!.EquipTool(ToolKind.Hammer);

        c.GetComponent<CharacterSwingHammer>()!.StartHammerSwing();

        Assert.Equal(keeps, c.Tools.HasEquipTool);
    }
}
