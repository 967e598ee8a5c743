using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Player;

public sealed class HammerTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A pile's hit area: the stand-in group equips the hammer on every stay step.</summary>
    private static ScrapGroup HitArea(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("HitArea");
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var group = go.AddComponent<ScrapGroup>();
        group._area = box;
        go.AddComponent<HammerAreaDetector>()._scrapGroup = group;
        return group;
    }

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
        _world.StepSeconds(0.8 * 5);

        // Five loops of the 0.8 s clip, each with one hit window.
        Assert.InRange(group.HitCount, 4, 5);
        var infos = _world.Game.Infos.Count(l => l.Contains("hammer hit by Player", StringComparison.Ordinal));
        Assert.Equal(group.HitCount, infos);
    }

    [Fact]
    public void The_player_shows_the_golden_hammer_and_a_worker_the_plain_one()
    {
        var (player, _) = AtPile(player: true);
        _world.StepSeconds(0.1);
        var tools = player.Tools.GetHammerTools()!;
        Assert.True(tools._goldenHammer!.ActiveSelf);
        Assert.False(tools._hammer!.ActiveSelf);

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
                go.Transform.Position = new Vector3(0.1f * (i - 6), 0.5f, 0);
                var s = go.AddComponent<SphereCollider>();
                s.IsTrigger = true;
                s.Radius = 0.1f;
            }
            HitArea(new Vector3(0, 1, 1.9f), new Vector3(2.5f, 2, 1f));
            player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero);
        });
        player!.EquipTool(ToolKind.Hammer);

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

        player.UnequipTool();
        Assert.True(player.HammerLayer!.IsPlaying(player.Clips.Hammer));

        player.EquipTool(ToolKind.None);
        Assert.False(player.HammerLayer.IsPlaying(player.Clips.Hammer));
    }

    [Fact]
    public void A_head_entering_an_object_with_both_detectors_hits_the_normal_group_first()
    {
        _world.Field(() =>
        {
            var go = new GameObject("Both");
            go.Transform.Position = new Vector3(0, 1, 1);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2.5f, 2, 2.5f);
            var group = go.AddComponent<ScrapGroup>();
            go.AddComponent<HammerAreaDetector>()._scrapGroup = group;
            var reward = go.AddComponent<RewardScrapGroup>();
            go.AddComponent<RewardHammerAreaDetector>()._scrapGroup = reward;
            PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero);
        });
        _world.StepSeconds(2);

        var hits = _world.Game.Infos.Where(l => l.Contains("hammer hit by", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(hits);
        Assert.Contains("Both: hammer hit", hits[0]);
        Assert.Contains("reward hammer hit", hits[1]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_the_player_keeps_swinging_next_to_a_reward_pile(bool player, bool keeps)
    {
        CharacterNavigator? c = null;
        _world.Field(() =>
        {
            var go = new GameObject("RewardArea");
            go.Transform.Position = new Vector3(0, 1, 1.5f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 1);
            go.AddComponent<RewardHammerAreaDetector>()._scrapGroup = go.AddComponent<RewardScrapGroup>();
            c = PlayerWorld.Spawn(player ? PlayerTemplates.Player : PlayerTemplates.Worker, Vector3.Zero);
        });
        c!.EquipTool(ToolKind.Hammer);

        c.GetComponent<CharacterSwingHammer>()!.StartHammerSwing();

        Assert.Equal(keeps, c.Tools.HasEquipTool);
    }
}
