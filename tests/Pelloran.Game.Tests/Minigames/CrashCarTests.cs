/*
 * Builds wrecked cars in a scrap world and checks which parts a paid share shows, where the hidden
 * parts stand and how a repair stage runs. Wreck loads a car with a given debt and a spark effect
 * for the stages. The stage tests start the work inside the world's loop, then step its clock and
 * watch positions, sound counts and the returned task. RepairShare is also checked on its own,
 * because its marks depend on float rounding.
 */
using System.Numerics;
using Pelloran.Content.Minigames;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Scrap;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

public sealed class CrashCarTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// cost is what is still owed out of full: 100 of 100 gives a bare wreck, 0 a whole car. Both
    /// locals are filled by the callback, so Load has to run it before the tuple is returned.
    /// </summary>
    private (CrashCar Car, VFXStarter Fix) Wreck(CarType type = CarType.Car001, int cost = 100, int full = 100)
    {
        CrashCar? car = null;
        VFXStarter? fix = null;
        _world.Load(() =>
        {
            var lot = new GameObject("Lot");
            var go = EngineObject.Instantiate(CrashCarTemplate.For(type), lot.Transform);
            go.Transform.LocalPosition = new Vector3(0, 0, 4.6f);
            go.SetActive(true);
            car = go.GetComponent<CrashCar>();
            car!.Crash(cost, full);
            fix = EngineObject.Instantiate(ScrapEffects.HitSparks, lot.Transform).GetComponent<VFXStarter>();
            fix!.GameObject.SetActive(false);
        });
        _world.Step();
        return (car!, fix!);
    }

    /// <summary>
    /// Outward is indexed in step with this array, so a change of order here needs the same change
    /// there.
    /// </summary>
    private static GameObject[] Parts(CrashCar c) =>
        new[] { c.TireFrontLeft!, c.TireFrontRight!, c.TireRearLeft!, c.TireRearRight!, c.DoorLeft!, c.DoorRight!, c.Window! };

    // Outward x move of each part in the order of Parts(); the window never moves.
    private static readonly float[] Outward = { -0.25f, 0.25f, -0.25f, 0.25f, -0.25f, 0.25f, 0f };

    /// <summary>
    /// Each row gives the cost owed out of 100, then whether tires, doors and window show. The paid
    /// share is 1 - cost/100 and must exceed a mark: 69 owed is 0.31 paid and brings the tires, 70
    /// owed does not.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Shares() => new()
    {
        { 70, false, false, false },   // exactly 0.3 in float: no tires yet
        { 69, true, false, false },
        { 40, true, false, false },    // exactly 0.6: no doors yet
        { 39, true, true, false },
        { 10, true, true, false },     // exactly 0.9: no window yet
        { 9, true, true, true },
        { 0, true, true, true },
        { 100, false, false, false },
    };

    [Theory, MemberData(nameof(Shares))]
    public void Each_part_comes_back_only_past_its_share_in_single_precision(int cost, bool tires, bool doors, bool window)
    {
        var (car, _) = Wreck(cost: cost);

        Assert.All(new[] { car.TireFrontLeft!, car.TireFrontRight!, car.TireRearLeft!, car.TireRearRight! }, t => Assert.Equal(tires, t.ActiveSelf));
        Assert.Equal(doors, car.DoorLeft!.ActiveSelf);
        Assert.Equal(doors, car.DoorRight!.ActiveSelf);
        Assert.Equal(window, car.Window!.ActiveSelf);
    }

    [Fact]
    public void The_share_is_computed_in_float_where_double_would_start_a_stage_early()
    {
        // In double 1 - 70/100 is 0.30000000000000004, past the tire mark; in float it is 0.3 itself.
        Assert.Equal(0.3f, RepairShare.Paid(70, 100));
        Assert.False(RepairShare.HasTires(RepairShare.Paid(70, 100)));
        Assert.False(RepairShare.HasDoors(RepairShare.Paid(40, 100)));
        Assert.False(RepairShare.HasWindow(RepairShare.Paid(10, 100)));
        Assert.True(RepairShare.IsComplete(RepairShare.Paid(0, 100)));
        // One unit owed of 1000 is 0.999 paid, which must not round up to complete.
        Assert.False(RepairShare.IsComplete(RepairShare.Paid(1, 1000)));
    }

    [Theory]
    [InlineData(CarType.Car001)]
    [InlineData(CarType.Car006)]
    [InlineData(CarType.Car010)]
    public void The_type_shows_its_own_body_only(CarType type)
    {
        var (car, _) = Wreck(type, 0);
        var scaler = car.Transform.GetChild(0);
        // The enum value doubles as the child index under the scaler, so reordering either one
        // shows the wrong body.
        for (var i = 0; i < scaler.ChildCount; i++) Assert.Equal(i == (int)type, scaler.GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(type, car.CarType);
        Assert.Same(scaler.GetChild((int)type), car.Window!.Transform.Parent!.Parent);
    }

    [Fact]
    public void A_full_crash_hides_all_seven_parts_and_moves_six_outward()
    {
        // An undamaged car supplies the home positions, since a wreck's parts have already moved.
        // ToArray reads them now, before the second Wreck loads its own car.
        var (fresh, _) = Wreck(cost: 0);
        var home = Parts(fresh).Select(p => p.Transform.LocalPosition).ToArray();
        Assert.All(Parts(fresh), p => Assert.True(p.ActiveSelf));

        var (car, _) = Wreck(cost: 100);
        var parts = Parts(car);
        for (var i = 0; i < parts.Length; i++)
        {
            Assert.False(parts[i].ActiveSelf);
            Assert.Equal(home[i] + new Vector3(Outward[i], 0, 0), parts[i].Transform.LocalPosition);
        }
    }

    [Fact]
    public void A_tire_stage_slides_for_a_quarter_second_then_fixes_and_pulses()
    {
        var (car, fix) = Wreck(cost: 100);
        var tire = car.TireFrontLeft!;
        // The wreck's left tire stands 0.25 out towards negative x, so adding 0.25 gives its home
        // position.
        var end = tire.Transform.LocalPosition + new Vector3(0.25f, 0, 0);
        var fixes = _world.Plays("RepairFix");
        var pulses = _world.Plays("RepairParts");
        Task? stage = null;
        var start = 0.0;
        // The start time is read in the same call that starts the stage, so no frame slips in
        // between. The tire must show at once, before it has slid home.
        _world.Do(() => { start = Time.Elapsed; stage = car.RepairTire(fix, car.DestroyToken); });
        Assert.True(tire.ActiveSelf);

        // Up to 0.2 s the tire must still be short of its end. The next loop stops at the fix
        // sound, or after 1 s so that a missing sound cannot hang the test.
        while (Time.Elapsed - start < 0.2) { _world.Step(); Assert.True(tire.Transform.LocalPosition.X < end.X); }
        while (_world.Plays("RepairFix") == fixes && Time.Elapsed - start < 1) _world.Step();
        Assert.Equal(end, tire.Transform.LocalPosition);
        // The slide can only end on a frame, so one frame of 1/60 s and half a frame of slack are
        // allowed: 0.25 to 0.275 s.
        Assert.InRange(Time.Elapsed - start, 0.25, 0.25 + 1.5 / 60);
        Assert.Equal(pulses + 1, _world.Plays("RepairParts"));
        // The effect from Wreck is still in the scene, so it is left out to find the one the stage
        // spawned.
        var effect = EngineObject.FindObjectsByType<VFXStarter>().Single(v => v != fix);
        Assert.Equal(fix.Transform.Position + new Vector3(0, 3, 0), effect.Transform.Position);
        // The fix sound comes before the pulse, so the task is still open here and ends once the
        // scale is back to one.
        Assert.False(stage!.IsCompleted);

        _world.StepSeconds(0.3);
        Assert.True(stage.IsCompletedSuccessfully);
        Assert.Equal(Vector3.One, car.Transform.LocalScale);
    }

    [Fact]
    public void The_window_stage_shows_the_glass_without_a_slide()
    {
        var (car, fix) = Wreck(cost: 100);
        var at = car.Window!.Transform.LocalPosition;
        var fixes = _world.Plays("RepairFix");
        _world.Do(() => car.RepairWindow(fix, car.DestroyToken));

        Assert.True(car.Window.ActiveSelf);
        Assert.Equal(at, car.Window.Transform.LocalPosition);
        // No step has run since the call, so the sound must come at once, with no wait for a
        // slide.
        Assert.Equal(fixes + 1, _world.Plays("RepairFix"));
    }

    /// <summary>
    /// 0.1 s falls within the 0.25 s slide, 0.35 s within the pulse after it.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.35)]
    public void A_token_cancelled_mid_stage_leaves_the_part_where_it_stands_quietly(double after)
    {
        var (car, fix) = Wreck(cost: 100);
        // A separate token is used so that the stage can be cancelled while the car stays alive to
        // be measured.
        using var cts = new CancellationTokenSource();
        Task? stage = null;
        _world.Do(() => stage = car.RepairDoor(fix, cts.Token));
        _world.StepSeconds(after);
        _world.Do(() => cts.Cancel());
        _world.Step(2);
        // Taken after two frames for the cancel to settle. The further half second outlasts what
        // was left of the stage, so any movement would show.
        var door = car.DoorLeft!.Transform.LocalPosition;
        var scale = car.Transform.LocalScale;
        _world.StepSeconds(0.5);

        Assert.Equal(door, car.DoorLeft.Transform.LocalPosition);
        Assert.Equal(scale, car.Transform.LocalScale);
        Assert.True(stage!.IsCanceled);
        // Forgetting a cancelled task must not be logged as an error or a warning.
        _world.Do(() => stage.Forget());
        _world.Step();
        Assert.Empty(_world.Game.Errors);
        Assert.Empty(_world.Game.Warnings);
    }
}
