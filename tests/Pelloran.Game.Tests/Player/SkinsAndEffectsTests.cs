/*
 * Covers a character's looks and the effects around it: skins, the rendered check, rolling wheels,
 * one-shot particle effects and the golden hammer power-up. Tests that need only a character or a
 * bare object build it on a flat field, while those that depend on the main camera or the shop
 * buttons load the shipped player scene. Most results develop over time, so a test acts, steps the
 * world for a chosen span and then reads the state. Limits on time are given as ranges or as
 * checks on both sides of the expected moment.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class SkinsAndEffectsTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_keeps_the_VIP_skin_and_hat_whatever_it_is_asked(bool immediate)
    {
        CharacterNavigator? player = null;
        _world.Field(() => player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero));
        _world.Step();
        var skin = player!.ChangeColor!;
        Assert.Equal(CharacterSkinChanger.SkinKind.VIP, skin.Kind);

        player.ChangeDefaultSkin(immediate);
        player.ChangeGoldSkin(immediate);
        // Leaves time for a change that is not immediate to show itself before the skin is
        // checked.
        _world.StepSeconds(1);

        Assert.Equal(CharacterSkinChanger.SkinKind.VIP, skin.Kind);
        Assert.True(skin._vipHat!.ActiveSelf);
        Assert.Equal(CharacterLook.Gold, skin._skinnedMesh!.Material.Color);
    }

    [Fact]
    public void A_worker_without_a_skin_changer_ignores_skin_requests()
    {
        CharacterNavigator? worker = null;
        _world.Field(() => worker = PlayerWorld.Spawn(PlayerTemplates.Worker, Vector3.Zero));

        // The worker has no skin changer, so this passes if the call returns without throwing.
        worker!.ChangeVipSkin(false);

        Assert.Null(worker.ChangeColor);
    }

    [Fact]
    public void IsRendered_follows_the_main_camera_and_turns_false_one_to_two_seconds_after_leaving_it()
    {
        var player = _world.Shipped();
        _world.Step(2);
        Assert.True(player.IsRendered);

        // Far off to the side, out of the view of the main camera.
        player.SetPosAndRot(new Vector3(14, 0, -14), Vector3.Zero);
        var rig = EngineObject.FindFirstObjectByType<PlayerVcam>()!;
        rig._player = null;
        rig.Transform.Position = new Vector3(-60, 0, 60);
        var left = Time.UnscaledElapsed;
        _world.StepSeconds(0.9);
        Assert.True(player.IsRendered);
        var goneAt = 0.0;
        // Steps frame by frame to catch when the flag drops; the limit of 200 frames, a little
        // over 3 s, stops the loop if it never does.
        for (var i = 0; i < 200 && player.IsRendered; i++) { _world.Step(); goneAt = Time.UnscaledElapsed - left; }
        Assert.False(player.IsRendered);
        Assert.InRange(goneAt, 1.0, 2.05);
    }

    [Fact]
    public void Seen_only_by_another_camera_is_not_rendered()
    {
        CharacterNavigator? player = null;
        _world.Field(() =>
        {
            player = PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero);
            var cam = new GameObject("Other Camera");
            // Six units back and two up with no rotation, this camera looks along +z toward the
            // player at the origin, but it is not the main camera.
            cam.Transform.Position = new Vector3(0, 2, -6);
            cam.AddComponent<Camera>();
        });
        _world.StepSeconds(1);

        Assert.False(player!.IsRendered);
        // Zero means that no render was ever recorded, not merely that the last one is too old.
        Assert.Equal(0, player.CheckRenderer!.LastRenderTime);
    }

    [Fact]
    public void A_wheel_rolled_one_circumference_turns_once_and_rolling_backwards_keeps_its_yaw()
    {
        TireAutoRotator? wheel = null;
        _world.Field(() =>
        {
            var go = new GameObject("Wheel");
            wheel = go.AddComponent<TireAutoRotator>();
            // The moving object is its own tire, so one transform carries both the travel and the
            // turn.
            wheel._tire = go.Transform;
            wheel._radius = 0.4f;
        });
        _world.Step();
        var t = wheel!.Transform;
        var total = 0f;
        var steps = 20;
        // The circumference is split into 20 steps of 18 degrees and the turns are summed, because
        // comparing only start and end would read a full turn as 0.
        for (var i = 0; i < steps; i++)
        {
            var before = t.Rotation;
            t.Position += new Vector3(0, 0, 0.4f * MathF.Tau / steps);
            _world.Step();
            total += Rotations.Angle(before, t.Rotation);
        }
        Assert.Equal(360f, total, 0);
        Assert.Equal(0f, Rotations.DeltaAngle(0, t.EulerAngles.Y), 1);

        // Half a unit back at radius 0.4 is 1.25 radians, about 72 degrees. A wheel that turned to
        // face its travel would show a yaw of 180 here.
        t.Position += new Vector3(0, 0, -0.5f);
        _world.Step();
        Assert.Equal(0f, Rotations.DeltaAngle(0, t.EulerAngles.Y), 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_motorcycle_wheel_rolls_forward_whichever_way_it_travels(float direction)
    {
        // The full name is needed because a different type named TireAutoRotator lives in
        // Pelloran.Player; that one is used in the test above.
        Pelloran.Player.Game.TireAutoRotator? wheel = null;
        _world.Field(() =>
        {
            var go = new GameObject("Wheel");
            wheel = go.AddComponent<Pelloran.Player.Game.TireAutoRotator>();
            wheel._tire = go.Transform;
            wheel._radius = 0.4f;
        });
        _world.Step();
        var t = wheel!.Transform;

        t.Position += new Vector3(0, 0, 0.1f * direction);
        _world.Step();

        // A positive turn about x tips the wheel's forward axis down.
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        Assert.True(forward.Y < 0, $"forward {forward}");
        // Distance over radius, in degrees: 0.1 / 0.4 = 0.25 radians, about 14.3 degrees. This
        // angle has no sign, so the forward check above is what proves the direction.
        Assert.Equal(0.1f * 57.29578f / 0.4f, Rotations.Angle(Quaternion.Identity, t.Rotation), 1);
    }

    [Fact]
    public void An_effect_without_a_stop_callback_goes_after_two_seconds_and_a_kept_copy_stays()
    {
        _world.Field();
        var template = new Template("Bare", () =>
        {
            var go = new GameObject("Bare");
            var ps = go.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Loop = true;
            go.AddComponent<VFXStarter>()._particle = ps;
            return go;
        });

        // Two looping copies of one template: PlayAndAutoDestroy removes its copy between 1.9 s
        // and 2.1 s, while Play leaves its copy in the scene.
        var auto = VFXStarter.PlayAndAutoDestroy(template, new Vector3(1, 0, 0));
        var kept = VFXStarter.Play(template, new Vector3(2, 0, 0));
        _world.StepSeconds(1.9);
        Assert.True(auto.IsAlive());
        _world.StepSeconds(0.2);

        Assert.False(auto.IsAlive());
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void The_hammer_hit_effect_removes_itself_when_its_particles_stop()
    {
        _world.Field();

        var hit = VFXStarter.PlayAndAutoDestroy(EffectTemplates.HammerHit, new Vector3(0, 1, 0));
        // 0.8 s is well short of the two-second limit, so the removal has to come from the
        // particles stopping.
        _world.StepSeconds(0.8);

        Assert.False(hit.IsAlive());
    }

    /// <summary>
    /// The power-up's end lies about a minute and a half ahead. It replaces a stored time equal to
    /// now, but not one 600 s ahead.
    /// </summary>
    [Theory]
    [InlineData(0, true, 2026)]
    [InlineData(600, false, 2026)]
    [InlineData(0, true, 2040)]   // past 32-bit seconds: the end is stored whole
    public void The_power_up_saves_the_golden_time_only_when_later(int aheadSeconds, bool saved, int year)
    {
        var player = _world.Shipped();
        _world.Game.Wall.Set(new DateTime(year, 3, 10, 10, 0, 0, DateTimeKind.Utc));
        _world.Step();
        var now = UnixTime.GetCurrent();
        // Set in memory only and not saved, so the check on the stored value can tell whether the
        // power-up wrote anything.
        DataStore.PlayerData.GoldenHammerTime = now + aheadSeconds;
        var powerUp = player.GetComponent<CharacterPowerUp>()!;

        // Runs alongside the stepping below: the zoom camera is active half a second in, and the
        // whole sequence is over 4 s later.
        var task = _world.Game.InLoop(powerUp.DoPowerUp);
        _world.StepSeconds(0.5);
        Assert.Equal("PowerUpZoom", PlayerCamera.Brain!.ActiveVirtualCamera!.Name);
        _world.StepSeconds(4);

        Assert.True(task.IsCompleted);
        Assert.Equal("Default", PlayerCamera.Brain.ActiveVirtualCamera!.Name);
        var stored = _world.Game.Save.Load("PlayerData", new PlayerData()).GoldenHammerTime;
        if (saved) Assert.InRange(DataStore.PlayerData.GoldenHammerTime, now + 91, now + 96);
        else Assert.Equal(now + aheadSeconds, DataStore.PlayerData.GoldenHammerTime);
        // After a save, disk and memory agree. Without one they must differ, since the time 600 s
        // ahead was never written.
        Assert.Equal(saved, stored == DataStore.PlayerData.GoldenHammerTime);
        Assert.True(PlayerUI.ShopBtns!.IsShow);
    }
}
