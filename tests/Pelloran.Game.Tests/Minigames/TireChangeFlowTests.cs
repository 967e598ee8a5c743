/*
 * Plays tire change games on TireChangeRig, whole or cut short, and measures when things happen:
 * camera blends, wheel, wrench, nuts, cancel, hint and ad break. Each test makes its own rig,
 * usually puts the player on the pad, waits for the game or the wrench, and then drags or cancels.
 * Times are compared with a frame or two of allowance, at 60 frames a second. The ad break tests
 * replace the player's CharacterInterstitial with GateStub, which notes when it was started and
 * can hold the callback until the test invokes it.
 */
using System.Numerics;
using System.Reflection;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The timing of the first wheel and of each nut, the cancel during a spin, the hint, and the shipped geometry.</summary>
public sealed class TireChangeFlowTests
{
    private static string? Live(TireChangeRig rig) => rig.Brain.ActiveVirtualCamera?.Name;

    [Fact]
    public void The_first_wheel_comes_in_blend_by_blend_and_the_held_cameras_never_go_live()
    {
        using var rig = new TireChangeRig();
        var cams = rig.Stand.Cameras;
        // These five are looked at after every step, so even one frame of activity would fail the
        // test.
        var held = new[] { cams.StartVCam!, cams.PlayVcam01!, cams.PlayVcam02!, cams.TransitVcam01!, cams.TransitVcam02! };
        rig.Place(TireChangeRig.OnPad);
        rig.Map.RunUntil(() => rig.Stand.IsGameStarted);
        var t0 = Time.Elapsed;
        // Each holds the first time its condition was seen, counted from the start of the game,
        // and stays null until then.
        double? set = null, fitting = null, play = null, wrench = null, anchored = null;
        var blends = new List<(string To, CameraBlendStyle Style, float Time)>();
        // The wrench's start position changing from this value is the sign that the wrench has
        // been anchored at the wheel.
        var startBefore = rig.Wrench.StartPosition;
        while (anchored is null && Time.Elapsed - t0 < 4)
        {
            rig.Map.Step();
            var now = Time.Elapsed - t0;
            if (set is null && Live(rig) == "SetVcam") set = now;
            if (fitting is null && rig.Car.NewTire04 is { } t && t.GameObject.ActiveSelf) fitting = now;
            if (play is null && Live(rig) == "PlayVcam03") play = now;
            if (wrench is null && rig.Wrench.GameObject.ActiveSelf) wrench = now;
            if (anchored is null && rig.Wrench.StartPosition != startBefore) anchored = now;
            // The same custom blend is seen over many frames, so an entry is added only when its
            // target differs from the last one. The list ends up with one row a switch.
            if (rig.Brain.CustomBlends is { } custom)
                foreach (var b in custom.Blends)
                    if (blends.Count == 0 || blends[^1].To != b.To) blends.Add((b.To, b.Blend.Style, b.Blend.Time));
            Assert.All(held, c => Assert.False(c.GameObject.ActiveSelf));
        }
        // Two steps of allowance, since an event is noticed only after the step in which it
        // happened.
        const double frame = 2.0 / 60;
        Assert.InRange(set!.Value, 0, frame);
        // The times add up: 0.75 s of blend to SetVcam and 0.3 s of wait give 1.05 s. The wheel's
        // 1 s slide takes it to 2.05 s, and the 0.5 s blend to PlayVcam03 to 2.55 s, when the
        // wrench appears.
        Assert.InRange(fitting!.Value, 0.75 + 0.3 - frame, 0.75 + 0.3 + frame);
        Assert.InRange(play!.Value, 2.05 - frame, 2.05 + frame);
        Assert.InRange(wrench!.Value, 2.55 - frame, 2.55 + frame);
        // The start position is taken at least one whole frame after the wrench is shown, not in
        // the same step.
        Assert.InRange(anchored!.Value - wrench.Value, 1.0 / 60 - 1e-6, frame);
        Assert.Equal(rig.Car.NewTire04!.Position + TireChangeController.WrenchOffset, rig.Wrench.StartPosition);
        Assert.Same(rig.Car.NewTire04, cams.PlayVcam03!.LookAt);
        Assert.Equal([("SetVcam", CameraBlendStyle.Linear, 0.75f), ("PlayVcam03", CameraBlendStyle.Linear, 0.5f)], blends);
        rig.Map.StepSeconds(0.6);
        Assert.Null(rig.Brain.CustomBlends);
        Assert.True(rig.Stand.Tutorial!.IsShowing);
    }

    [Fact]
    public void Each_nut_taps_approaches_spins_tightens_buzzes_returns_and_raises_the_gauge()
    {
        using var rig = new TireChangeRig();
        rig.Place(TireChangeRig.OnPad);
        rig.WaitForWrench();
        var nut = rig.Car.NutGroup04!.Nuts.First();
        // Counted before the drag, because taking the nut already gives a tap.
        var taps = rig.Map.Services.Log.Of("haptics", "tap").Count;
        rig.DragOnto(nut);
        // The touch controller has no driver while the stand works on a nut, so a drag cannot move
        // the wrench. WaitForWrench later waits for it to come back.
        Assert.Null(rig.Touch.Driver);
        Assert.True(nut.TargetMark!.ActiveSelf);
        // The mark goes out when the approach is over. The wrench's z is read at that moment,
        // before the tightening adds to it.
        rig.Map.RunUntil(() => !nut.TargetMark.ActiveSelf);
        Assert.False(nut.Effect!.IsEmitting);
        var approached = rig.Wrench.Transform.LocalPosition.Z;
        rig.Map.StepSeconds(0.35);
        var tightened = rig.Wrench.Transform.LocalPosition.Z;
        // Tightened but not yet counted: the gauge rises only once the wrench is back.
        Assert.Equal(0f, rig.Stand.UI.Gauge!.NormalizedValue);
        rig.WaitForWrench();
        // Back where the nut was taken: the approach pushed 0.1 in along the wrench's z, the tightening 0.05 more
        // (from wherever the approach stood when its 350 ms wait ended, a frame short of its end).
        var home = rig.Wrench.Transform.LocalPosition.Z;
        Assert.Equal(0.1f, approached - home, 2);
        Assert.Equal(0.15f, tightened - home, 2);
        rig.Map.StepSeconds(0.12);
        // One nut of eight: 1 / 8 = 0.125. The short wait before it gives the gauge time to get
        // there.
        Assert.Equal(0.125f, rig.Stand.UI.Gauge.NormalizedValue, 3);
        // The take's tap, then one a pass of the buzz: a frame's time (1/60 s) per 50 ms pass, so 15 passes.
        Assert.Equal(16, rig.Map.Services.Log.Of("haptics", "tap").Count - taps);
    }

    [Fact]
    public void A_cancel_during_a_spin_lets_it_finish_counts_no_nut_and_leaves_the_wrench()
    {
        using var rig = new TireChangeRig();
        rig.Place(TireChangeRig.OnPad);
        rig.WaitForWrench();
        var nut = rig.Car.NutGroup04!.Nuts.First();
        rig.DragOnto(nut);
        // Past the approach's 350 ms, so the cancel falls into the spin.
        rig.Map.StepSeconds(0.45);
        rig.Map.InLoop(rig.Stand.OnCancel);
        var pushed = rig.Wrench.Transform.LocalPosition;
        rig.Map.StepSeconds(0.3);
        Assert.Same(nut.FixedMaterial, nut.MeshRenderer!.Material);
        // The wrench may go further in but not back: after a cancel it is not carried home as
        // after a counted nut.
        Assert.True(rig.Wrench.Transform.LocalPosition.Z >= pushed.Z - 1e-4f);
        Assert.Equal(0f, rig.Stand.UI.Gauge!.NormalizedValue);
        rig.Map.RunUntil(() => !rig.Stand.IsGameStarted);
        Assert.Equal(0, DataStore.MissionData.Find(MissionType.TireChange)!.Count);
    }

    [Fact]
    public void Respawns_keep_one_entry_handler()
    {
        using var rig = new TireChangeRig();
        // Two rounds of start, cancel and next customer. A handler added on each respawn would
        // make the list grow with every round.
        for (var i = 0; i < 2; i++)
        {
            rig.Place(TireChangeRig.OnPad);
            rig.Map.RunUntil(() => rig.Stand.IsGameStarted);
            rig.Map.InLoop(rig.Stand.OnCancel);
            rig.Map.RunUntil(() => !rig.Stand.IsGameStarted);
            // The player leaves the pad, so the next customer can arrive without starting a game
            // at once.
            rig.Place(TireChangeRig.Away);
            rig.Map.RunUntil(() => rig.Stand.Customer is not null);
        }
        // The event's delegate is kept in a private field of the same name, which reflection has
        // to read, as an event gives no list of its handlers from outside.
        var field = typeof(CharacterDetector).GetField(nameof(CharacterDetector.OnPlayerEnter), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var handlers = (Delegate?)field.GetValue(rig.Stand.Detector);
        Assert.Single(handlers!.GetInvocationList());
    }

    [Fact]
    public void A_player_still_on_the_pad_when_the_next_car_comes_starts_the_next_game()
    {
        using var rig = new TireChangeRig();
        rig.Place(TireChangeRig.OnPad);
        rig.Map.RunUntil(() => rig.Stand.IsGameStarted);
        rig.Map.InLoop(rig.Stand.OnCancel);
        rig.Map.RunUntil(() => !rig.Stand.IsGameStarted);
        // Unlike in the respawn test, the player does not go away in between, so the next game has
        // to start for someone already standing there.
        rig.Place(TireChangeRig.OnPad);
        rig.Map.RunUntil(() => rig.Stand.IsGameStarted);
        Assert.False(rig.Player.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_nut_is_reachable_within_the_limits_and_the_start_pose_takes_none()
    {
        using var rig = new TireChangeRig();
        // The wheels are fitted directly, with no game running, and 1.1 s are enough for the 1 s
        // slide of wheel 04. The nuts are then at their final places.
        rig.Map.Game.InLoop(() => rig.Car.ChangeTire(CancellationToken.None));
        rig.Map.StepSeconds(1.1);
        foreach (var (tire, group) in new[] { (rig.Car.NewTire04!, rig.Car.NutGroup04!), (rig.Car.NewTire03!, rig.Car.NutGroup03!) })
        {
            rig.Wrench.GameObject.SetActive(true);
            rig.Wrench.Transform.Position = tire.Position + TireChangeController.WrenchOffset;
            rig.Wrench.RotateDriver(0);
            // Position and rotation are set before this call, because the wrench's limits count
            // from the pose it has here.
            rig.Wrench.SetStartPosition();
            var start = rig.Wrench.Transform.Position;
            Assert.False(rig.Wrench.ShootRay(out _));
            foreach (var nut in group.Nuts)
            {
                var tip = rig.Wrench.RayPoint!.Position;
                var to = nut.Transform.Position;
                // Move takes a world offset in x and y. The wrench is not put back between nuts,
                // so each move starts at the nut before, while the ranges below still count from
                // the start pose.
                rig.Wrench.Move(new Vector2(to.X - tip.X, to.Y - tip.Y));
                var p = rig.Wrench.Transform.Position;
                Assert.InRange(p.X - start.X, -0.2f, 0.2f);
                Assert.InRange(p.Y - start.Y, -0.2f, 0.5f);
                Assert.True(rig.Wrench.ShootRay(out var hit), $"{nut.Transform.Path} not reached");
                // The ray must hit this very nut. A neighbour in the way would also count as a
                // hit.
                Assert.Same(nut, hit);
            }
        }
    }

    [Fact]
    public void Under_the_wheel_camera_the_tip_follows_the_pointer_about_one_to_one()
    {
        using var rig = new TireChangeRig();
        rig.Place(TireChangeRig.OnPad);
        rig.WaitForWrench();
        // Lets the 0.5 s blend to the wheel camera end. A camera still in motion would shift the
        // tip on the screen by itself.
        rig.Map.StepSeconds(0.6);
        var before = rig.MainCamera.WorldToScreenPoint(rig.Wrench.RayPoint!.Position);
        rig.Pointer.Press(TireChangeRig.PressAt);
        rig.Map.Step();
        // The drag goes in two moves, first (-50, 100) and then 50 further left, (-100, 100) in
        // all. The tip must end within 10 pixels of that on both axes.
        rig.Pointer.MoveTo(TireChangeRig.PressAt + new Vector2(-50, 100));
        rig.Map.Step();
        rig.Pointer.MoveTo(TireChangeRig.PressAt + new Vector2(-100, 100));
        rig.Map.Step();
        var after = rig.MainCamera.WorldToScreenPoint(rig.Wrench.RayPoint!.Position);
        Assert.InRange(after.X - before.X, -110f, -90f);
        Assert.InRange(after.Y - before.Y, 90f, 110f);
    }

    /// <summary>
    /// The hint closes at the later of 1.5 s and the touch: a press at 0.5 s closes it at 1.5 s,
    /// one at 2.0 s at once. At half time scale it is still 1.5 s, so the lock runs on unscaled
    /// time.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0f, 1.5)]
    [InlineData(2.0, 1.0f, 2.0)]
    [InlineData(0.5, 0.5f, 1.5)]
    public void The_hint_stays_its_lock_time_and_closes_once_a_touch_was_seen(double pressAt, float timeScale, double closedAt)
    {
        using var rig = new TireChangeRig();
        var hint = rig.Stand.Tutorial!;
        Time.TimeScale = timeScale;
        rig.Map.InLoop(hint.Show);
        var t0 = Time.UnscaledElapsed;
        double? closed = null;
        var pressed = false;
        while (closed is null && Time.UnscaledElapsed - t0 < 3)
        {
            // The press is sent once, at the first step to reach pressAt. The small slack keeps
            // rounding in the summed steps from delaying it by a frame.
            if (!pressed && Time.UnscaledElapsed - t0 >= pressAt - 1e-6) { rig.Pointer.Press(new Vector2(10, 10)); pressed = true; }
            rig.Map.Step();
            if (!hint.IsShowing) closed = Time.UnscaledElapsed - t0;
        }
        Assert.InRange(closed!.Value, closedAt - 2.0 / 60, closedAt + 2.0 / 60);
    }

    [Fact]
    public void With_no_touch_the_hint_stays()
    {
        using var rig = new TireChangeRig();
        var hint = rig.Stand.Tutorial!;
        rig.Map.InLoop(hint.Show);
        // Twice the 1.5 s lock, so the lock has surely run out and only the missing touch keeps
        // the hint open.
        rig.Map.StepSeconds(3);
        Assert.True(hint.IsShowing);
    }
}

/// <summary>The mini-game ad break after a tire change, through a stand-in break on the player.</summary>
public sealed class TireChangeAdGateTests
{
    /// <summary>
    /// Takes the place of the player's break component. It is always ready to show and opens
    /// nothing, so the test alone decides when the break is over.
    /// </summary>
    private sealed class GateStub : Pelloran.Services.CharacterInterstitial
    {
        public double? StartedAt;
        public Action? Pending;

        public override bool CanShowInterstitial() => true;

        public override void StartInterstitial(Action? callback)
        {
            StartedAt = Time.Elapsed;
            // With a dialog reserved the callback runs at once. Otherwise it is kept in Pending,
            // and the game waits until the test invokes it.
            if (DialogController.Reservated) callback?.Invoke();
            else Pending = callback;
        }
    }

    private static GateStub Stub(TireChangeRig rig)
    {
        // A step passes between the removal and the new component, so that a lookup on the player
        // finds the stub and not the one on its way out.
        rig.Map.InLoop(() => EngineObject.Destroy(rig.Player.GetComponent<Pelloran.Services.CharacterInterstitial>()));
        rig.Map.Step();
        GateStub stub = null!;
        rig.Map.InLoop(() => stub = rig.Player.GameObject.AddComponent<GateStub>());
        return stub;
    }

    [Fact]
    public void After_a_success_the_break_starts_a_second_after_the_payment_and_the_game_waits_for_it()
    {
        using var rig = new TireChangeRig();
        var stub = Stub(rig);
        var coins = DataStore.PlayerData.Coin;
        rig.PlayWhole();
        // Any change of the purse after the last nut is taken as the payment, and the second until
        // the break is counted from there.
        rig.Map.RunUntil(() => DataStore.PlayerData.Coin != coins);
        var paidAt = Time.Elapsed;
        rig.Map.RunUntil(() => stub.StartedAt is not null);
        Assert.Equal(1.0, stub.StartedAt!.Value - paidAt, 2.0 / 60);
        // Nothing has called Pending yet, so a further second must leave the game started. It ends
        // within two steps of the callback.
        rig.Map.StepSeconds(1);
        Assert.True(rig.Stand.IsGameStarted);
        rig.Map.InLoop(() => stub.Pending!());
        rig.Map.Step(2);
        Assert.False(rig.Stand.IsGameStarted);
    }

    [Fact]
    public void After_a_cancel_the_break_starts_as_soon_as_the_clear_ends()
    {
        using var rig = new TireChangeRig();
        var stub = Stub(rig);
        rig.Place(TireChangeRig.OnPad);
        rig.Map.RunUntil(() => rig.Stand.IsGameStarted);
        rig.Map.InLoop(rig.Stand.OnCancel);
        // The customer going away is the moment to count from. The break follows half a second
        // later, and no payment is waited for.
        rig.Map.RunUntil(() => rig.Stand.Customer is null);
        var clearedAt = Time.Elapsed;
        rig.Map.RunUntil(() => stub.StartedAt is not null);
        Assert.Equal(0.5, stub.StartedAt!.Value - clearedAt, 2.0 / 60);
    }

    [Fact]
    public void With_a_dialog_reserved_nothing_waits()
    {
        using var rig = new TireChangeRig();
        var stub = Stub(rig);
        var coins = DataStore.PlayerData.Coin;
        rig.PlayWhole();
        rig.Map.RunUntil(() => DataStore.PlayerData.Coin != coins);
        // Set after the payment but before the break, which is due a second later, so the stub
        // sees it when it is started and calls back at once.
        DialogController.Reservated = true;
        rig.Map.StepSeconds(1.1);
        Assert.NotNull(stub.StartedAt);
        Assert.False(rig.Stand.IsGameStarted);
        // The flag is static and would otherwise carry over into tests that run later.
        DialogController.Reservated = false;
    }
}
