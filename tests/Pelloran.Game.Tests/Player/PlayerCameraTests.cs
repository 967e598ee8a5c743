/*
 * Checks the camera switches, the rig that follows the player and the statics that PlayerCamera
 * publishes. A switch is started inside the game loop and returns a task, which completes once the
 * blend time has passed in stepped frames. The brain's active and custom blends show which style a
 * switch used.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class PlayerCameraTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_switch_waits_the_default_blend_and_switching_to_the_live_camera_still_waits()
    {
        _world.Shipped();
        _world.Step();
        var set = PlayerCamera.Vcam!;

        var task = _world.Game.InLoop(() => PlayerCamera.ChangeVcamTask(set.Default));
        // The task is still open at 0.7 s and done at 0.85 s, so the default blend ends in
        // between. The target is already live, yet the wait is not skipped.
        _world.StepSeconds(0.7);
        Assert.False(task.IsCompleted);
        _world.StepSeconds(0.15);
        Assert.True(task.IsCompleted);
        Assert.Same(set.Default, PlayerCamera.Brain!.ActiveVirtualCamera);
    }

    [Fact]
    public void A_timed_switch_blends_with_its_own_style_then_the_default_blend_returns()
    {
        _world.Shipped();
        _world.Step();
        var set = PlayerCamera.Vcam!;
        var brain = PlayerCamera.Brain!;

        var task = _world.Game.InLoop(() => PlayerCamera.ChangeVcamTask(set.RewardZoom, 0.5f, CameraBlendStyle.Linear));
        _world.Step();
        Assert.Equal(new CameraBlend(CameraBlendStyle.Linear, 0.5f), brain.ActiveBlend);
        _world.StepSeconds(0.6);
        Assert.True(task.IsCompleted);
        // A timed switch sets its own blend only for its duration; left in place, it would also
        // govern the next untimed switch.
        Assert.Null(brain.CustomBlends);

        _world.Game.InLoop(() => PlayerCamera.ChangeVcamTask(set.Default));
        _world.Step();
        Assert.Equal(brain.DefaultBlend, brain.ActiveBlend);
        _world.StepSeconds(1);
    }

    [Fact]
    public void A_timed_switch_with_no_live_camera_still_blends()
    {
        _world.Shipped();
        _world.Step();
        var set = PlayerCamera.Vcam!;
        var brain = PlayerCamera.Brain!;
        // With its only live camera switched off the brain has nothing to blend from, and the
        // timed switch must still use the requested style and time.
        set.Default!.GameObject.SetActive(false);
        _world.Step();
        Assert.Null(brain.ActiveVirtualCamera);

        _world.Game.InLoop(() => PlayerCamera.ChangeVcamTask(set.Bridge, 0.4f, CameraBlendStyle.HardOut));
        _world.Step();

        Assert.True(brain.IsBlending);
        Assert.Equal(new CameraBlend(CameraBlendStyle.HardOut, 0.4f), brain.ActiveBlend);
        _world.StepSeconds(0.5);
    }

    [Fact]
    public void A_null_target_completes_at_once()
    {
        _world.Shipped();
        // Checked without a step in between: the returned task is already complete, so a caller
        // awaiting a missing camera does not wait.
        Assert.True(PlayerCamera.ChangeVcamTask(null).IsCompleted);
        Assert.True(PlayerCamera.ChangeVcamTask(null, 1f, CameraBlendStyle.Linear).IsCompleted);
    }

    [Fact]
    public void The_rig_follows_the_players_horizontal_moves_only()
    {
        var player = _world.Shipped();
        var rig = EngineObject.FindFirstObjectByType<PlayerVcam>()!;
        _world.Step(3);
        var before = rig.Transform.LocalPosition;
        _world.Step(3);
        Assert.Equal(before, rig.Transform.LocalPosition);

        // The move has a part on each axis. The rig takes over 1 on x and 2 on z, while the 0.5 on
        // y must leave its height unchanged.
        player.Transform.Position += new Vector3(1, 0.5f, 2);
        _world.Step();

        var after = rig.Transform.LocalPosition;
        Assert.Equal(before.X + 1, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(before.Z + 2, after.Z, 3);
    }

    [Fact]
    public void The_statics_are_published_only_while_enabled()
    {
        _world.Shipped();
        var cam = EngineObject.FindFirstObjectByType<PlayerCamera>()!;
        Assert.NotNull(PlayerCamera.Main);

        // Disabling takes effect at once, with no step needed, so users of the statics have to
        // expect null.
        cam.Enabled = false;

        Assert.Null(PlayerCamera.Brain);
        Assert.Null(PlayerCamera.Main);
        Assert.Null(PlayerCamera.Vcam);
    }
}
