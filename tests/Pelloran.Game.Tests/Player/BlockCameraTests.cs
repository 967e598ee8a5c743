/*
 * Pins how the player's camera follows the block it enters. OnPassingBlock starts a switch and
 * keeps it in VcamTask until it ends, and a block passed in the meantime is dropped, not queued. A
 * null VcamTask therefore means that the next block can switch again. Three tests call
 * OnPassingBlock directly, while the last moves the player onto the bridge plate and lets the
 * collision do it.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class BlockCameraTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Entering_a_block_whose_camera_is_live_ends_the_switch_at_once()
    {
        var player = _world.Shipped();
        _world.Step();

        // The default camera is already live, so there is nothing to blend and the task is gone
        // before a frame runs.
        player.OnPassingBlock(BlockType.Block);

        Assert.Null(player.VcamTask);
        Assert.False(PlayerCamera.Brain!.IsBlending);
    }

    [Fact]
    public void Leaving_the_bridge_during_its_switch_keeps_the_bridge_camera_until_the_next_block()
    {
        var player = _world.Shipped();
        _world.Step();

        player.OnPassingBlock(BlockType.FerryBridge);
        Assert.NotNull(player.VcamTask);
        _world.StepSeconds(0.3);
        // Comes 0.3 seconds into the bridge switch and is ignored, so the same call has to be made
        // again once the task is null.
        player.OnPassingBlock(BlockType.Block);
        _world.StepSeconds(0.6);

        Assert.Null(player.VcamTask);
        Assert.Equal("Bridge", PlayerCamera.Brain!.ActiveVirtualCamera!.Name);
        player.OnPassingBlock(BlockType.Block);
        _world.Step();
        Assert.Equal("Default", PlayerCamera.Brain.ActiveVirtualCamera!.Name);
        // Switches started from the test body end only as frames run.
        _world.StepSeconds(1);
    }

    [Fact]
    public void Deactivating_the_player_mid_switch_clears_the_switch_so_later_blocks_still_switch()
    {
        var player = _world.Shipped();
        _world.Step();
        player.OnPassingBlock(BlockType.FerryBridge);
        _world.Step(5);

        // Switching the player off stops its switch midway. If the task stayed set, later blocks
        // would be dropped for good.
        player.GameObject.SetActive(false);
        _world.Step();
        Assert.Null(player.VcamTask);
        Assert.Equal("Bridge", PlayerCamera.Brain!.ActiveVirtualCamera!.Name);

        // Back on, its collider enters the centre plate again, whose switch is no longer dropped.
        player.GameObject.SetActive(true);
        _world.StepSeconds(1);
        Assert.Equal("Default", PlayerCamera.Brain.ActiveVirtualCamera!.Name);
        Assert.Null(player.VcamTask);
    }

    [Fact]
    public void Walking_onto_the_bridge_plate_switches_to_the_bridge_camera()
    {
        var player = _world.Shipped();
        _world.Step();

        player.Agent.Warp(new Vector3(0, 0, 8));
        _world.StepSeconds(1);

        Assert.Equal("Bridge", PlayerCamera.Brain!.ActiveVirtualCamera!.Name);
        Assert.Equal(1, player.Place.Y);
    }
}
