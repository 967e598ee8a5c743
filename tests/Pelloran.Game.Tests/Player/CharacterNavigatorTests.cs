/*
 * Tests CharacterNavigator as player, worker and customer: drag steps, riding, stopping,
 * animation, tools, hammer power and yard areas. SpawnPlayer creates the player from its template
 * and runs a frame, after which most tests call the navigator directly and read the result without
 * another frame. PlayerWorld supplies the game around it and is disposed after each test. The last
 * test restarts the game to see that the registered player and the billboard listeners are
 * forgotten.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Services;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Player;

public sealed class CharacterNavigatorTests : IDisposable
{
    /// <summary>
    /// One drag step covers speed times this: 6 / 60 = 0.1 on foot and 12 / 60 = 0.2 on the
    /// motorcycle.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private CharacterNavigator SpawnPlayer(Vector3 at = default)
    {
        CharacterNavigator? player = null;
        _world.Field(() => player = PlayerWorld.Spawn(PlayerTemplates.Player, at));
        // Run so the player's own start is over before a test touches it.
        _world.Step();
        return player!;
    }

    /// <summary>
    /// Drag x, drag y and the expected yaw. Drag y becomes world Z, yaw grows from +Z towards +X,
    /// and a left drag reads as 270 and not -90.
    /// </summary>
    public static TheoryData<float, float, float> Directions => new()
    {
        { 0, 1, 0 },
        { 1, 0, 90 },
        { 0, -1, 180 },
        { -1, 0, 270 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_drag_step_turns_the_model_and_moves_speed_times_frame_time(float x, float y, float yaw)
    {
        var player = SpawnPlayer();
        var before = player.Transform.Position;

        player.OnControllerMove(new Vector2(x, y), false);

        Assert.Equal(yaw, player.Rotator.EulerAngles.Y, 2);
        var moved = player.Transform.Position - before;
        Assert.Equal(6f * Dt * x, moved.X, 4);
        Assert.Equal(6f * Dt * y, moved.Z, 4);
    }

    [Fact]
    public void A_riding_step_moves_at_the_vehicle_speed_and_getting_off_restores_the_walking_clips()
    {
        var player = SpawnPlayer();
        player.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        // SetVehicle just hands over the motorcycle; riding, with its clips and speed, begins
        // here.
        player.GetInVehicle();
        Assert.True(player.IsInVehicle());
        Assert.Equal("MotorCycleRide", player.RunMotion.Name);
        var before = player.Transform.Position;

        player.OnControllerMove(new Vector2(0, 1), false);

        Assert.Equal(12f * Dt, player.Transform.Position.Z - before.Z, 4);
        player.GetOutVehicle();
        Assert.Equal("Idle", player.IdleMotion.Name);
        Assert.Equal("Run", player.RunMotion.Name);
        Assert.Equal(6f, player.Agent.Speed);
    }

    [Fact]
    public void Steps_are_ignored_while_stopped_and_one_start_undoes_two_stops()
    {
        var player = SpawnPlayer();
        var before = player.Transform.Position;
        // Stopping is a state and not a count, so the single StartAgent below is enough to undo
        // both calls.
        player.StopAgent();
        player.StopAgent();

        player.OnControllerMove(new Vector2(0, 1), false);
        Assert.Equal(before, player.Transform.Position);

        player.StartAgent();
        player.OnControllerMove(new Vector2(0, 1), false);
        Assert.True(player.Transform.Position.Z > before.Z);
    }

    [Fact]
    public void A_worker_ignores_drag_steps()
    {
        CharacterNavigator? worker = null;
        _world.Field(() => worker = PlayerWorld.Spawn(PlayerTemplates.Worker, Vector3.Zero));
        _world.Step();
        var before = worker!.Transform.Position;

        // Drag input belongs to the player, so a worker's position must stay exactly as it was.
        worker.OnControllerMove(new Vector2(1, 0), true);

        Assert.Equal(before, worker.Transform.Position);
        Assert.Equal(0.5f, worker.Agent.Radius);
    }

    [Fact]
    public void A_drag_plays_run_at_three_quarter_speed_and_its_end_plays_idle()
    {
        var player = SpawnPlayer();

        player.OnControllerMove(new Vector2(0, 1), false);
        Assert.True(player.AnimationPlayer.IsPlaying(player.Clips.Run));
        Assert.Equal(0.75f, player.AnimationPlayer.BaseLayer.GetState(player.Clips.Run)!.Speed);

        player.OnControllerMoveEnd();
        Assert.True(player.AnimationPlayer.IsPlaying(player.Clips.Idle));
        Assert.True(player.Agent.IsStopped);
    }

    [Fact]
    public void StopMotion_plays_the_riding_idle_while_riding_and_the_walking_idle_on_foot()
    {
        var player = SpawnPlayer();
        player.StopMotion();
        Assert.True(player.AnimationPlayer.IsPlaying(player.Clips.Idle));
        // StopMotion shut the animation gate, so it is opened again before the riding half begins.
        player.StartMotion();

        player.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        player.GetInVehicle();
        player.StopMotion();
        Assert.True(player.AnimationPlayer.IsPlaying(player.Clips.MotorCycleRide));

        // PlayIdle does nothing while the animation gate is shut.
        player.AnimationPlayer.Play(player.Clips.Run);
        // StopMotion has shut the gate again. Play on the animation player gets past it, which
        // puts Run on, and PlayIdle must then leave Run alone.
        player.PlayIdle();
        Assert.True(player.AnimationPlayer.IsPlaying(player.Clips.Run));
    }

    [Fact]
    public void StartEquip_puts_a_held_hammer_away()
    {
        var player = SpawnPlayer();
        player.EquipTool(ToolKind.Hammer);
        Assert.True(player.Tools.HasEquipTool);

        player.StartEquip();

        Assert.False(player.Tools.HasEquipTool);
    }

    [Fact]
    public void The_player_logs_its_start_with_a_full_width_colon()
    {
        SpawnPlayer(new Vector3(1.5f, 0, -2));

        // The escape is the full-width colon, which is easily mistaken for the ASCII one in an
        // editor.
        Assert.Contains("pos\uFF1A1.5,-2", _world.Game.Infos);
    }

    /// <summary>
    /// Widening 1.1f to double gives about 1.10000002, so the power must become a decimal 1.1
    /// before it is doubled to 2.2. The expected values are strings because attributes can't hold
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(1.1f, "2.2")]
    [InlineData(1.5f, "3")]
    public void The_players_hammer_power_is_twice_the_saved_power_exactly(float saved, string expected)
    {
        var player = SpawnPlayer();
        DataStore.PlayerData.HammerPower = saved;

        Assert.Equal(decimal.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), player.GetHammerPower());
    }

    [Fact]
    public void A_worker_strikes_with_its_own_power_and_a_customer_with_one()
    {
        CharacterNavigator? worker = null, customer = null;
        _world.Field(() =>
        {
            worker = PlayerWorld.Spawn(PlayerTemplates.Worker, new Vector3(-3, 0, 0));
            // The worker's power comes from the data on its sequencer, and 0.7f must arrive as
            // exactly 0.7.
            worker.GameObject.AddComponent<ScrapYardNPCSequencer>().WorkerData = new Pelloran.Core.ScrapYardWorkerData { HammerPower = 0.7f };
            customer = PlayerWorld.Spawn(PlayerTemplates.Customer, new Vector3(3, 0, 0));
        });

        Assert.Equal(0.7m, worker!.GetHammerPower());
        Assert.Equal(1m, customer!.GetHammerPower());
    }

    [Fact]
    public void Writing_the_yard_area_every_step_reaches_the_change_handler_once()
    {
        var player = SpawnPlayer();
        player.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        player.GetInVehicle();
        var changes = 0;
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(player.StayingAreaEvent!, _ => changes++);
        // Reset after subscribing, so a value sent on subscription isn't counted as a change.
        changes = 0;

        // Five equal writes are one change, and that change also takes the player off the
        // motorcycle.
        for (var i = 0; i < 5; i++) player.StayingArea = AreaType.SclapYard;

        Assert.Equal(1, changes);
        Assert.False(player.IsInVehicle());
    }

    [Fact]
    public void Walking_into_a_yard_with_a_held_unridden_motorcycle_still_sets_the_walking_steering()
    {
        var player = SpawnPlayer();
        player.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        // A speed that neither walking nor riding uses, so a reading of 6 proves that entering the
        // yard wrote it, even though nobody was riding.
        player.Agent.Speed = 99f;

        player.StayingArea = AreaType.SclapYard;

        Assert.Equal(6f, player.Agent.Speed);
    }

    [Fact]
    public void A_gain_of_zero_shows_one()
    {
        var player = SpawnPlayer();

        // A gain of zero is still shown as one.
        player.PopupScrapCounter(0);

        Assert.Equal("+1", player.ScrapCounter!.CurrentCounter!.GetComponentInChildren<Pelloran.Engine.UI.Text>(true)!.Value);
    }

    [Fact]
    public void A_new_app_load_forgets_the_player_and_the_billboards()
    {
        SpawnPlayer();
        Assert.NotNull(PlayerAccsessor.Player);
        var heard = 0;
        // This handler is left subscribed on purpose: the restart has to drop it, or the frames of
        // the new world below would raise the count.
        BillboardEvent.OnUpdateCamera += _ => heard++;

        _world.Game.Restart();

        Assert.Null(PlayerAccsessor.Player);
        _world.Shipped();
        _world.Step(2);
        Assert.Equal(0, heard);
    }
}
