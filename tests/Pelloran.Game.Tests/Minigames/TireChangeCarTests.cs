/*
 * Tests the car on the jack by itself, with no game started on the stand. The rig supplies a stand
 * whose car is already set. The tests call SetCar, ChangeTire and DestroyCar inside the game loop,
 * then step time and look at the wheels, the nuts and the logged errors.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The car on the stand's jack: its wheels swapped for new ones, the fitting, and its removal.</summary>
public sealed class TireChangeCarTests : IDisposable
{
    private readonly TireChangeRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TireChangeCar Car => _rig.Car;

    /// <summary>
    /// Own, New and At share one order, wheel 01 to 04, so an index means the same wheel in each.
    /// They are built anew on every read and so follow the car after another SetCar.
    /// </summary>
    private Transform[] Own => [Car.Tire01!, Car.Tire02!, Car.Tire03!, Car.Tire04!];
    private Transform[] New => [Car.NewTire01!, Car.NewTire02!, Car.NewTire03!, Car.NewTire04!];
    private Vector3[] At => [Car.TirePosition01, Car.TirePosition02, Car.TirePosition03, Car.TirePosition04];

    [Fact]
    public void After_set_car_all_eight_wheels_are_hidden_and_each_car_brings_eight_open_nuts()
    {
        Assert.Equal(["Object004", "Object008", "Object006", "Object007"], Own.Select(t => t.GameObject.Name));
        Assert.All(Own.Concat(New), t => Assert.False(t.GameObject.ActiveSelf));
        var first = Car.NutGroup04!.Nuts.Concat(Car.NutGroup03!.Nuts).ToArray();
        Assert.Equal(8, first.Length);
        Assert.All(first, n => Assert.False(n.IsFixed));
        // One nut is marked as fixed before the car is swapped, so a nut carried over to the next
        // car would be noticed.
        first[0].IsFixed = true;
        _rig.Map.InLoop(() => { Car.DestroyCar(); Car.SetCar(CarType.Car003); });
        var second = Car.NutGroup04!.Nuts.Concat(Car.NutGroup03!.Nuts).ToArray();
        Assert.Empty(second.Intersect(first));
        Assert.All(second, n => Assert.False(n.IsFixed));
    }

    [Fact]
    public void The_fitting_shows_three_wheels_in_place_at_once_and_slides_wheel_04_in_over_a_second()
    {
        var task = _rig.Map.Game.InLoop(() => Car.ChangeTire(CancellationToken.None));
        // Nothing has been stepped since the call, so wheels 01 to 03 must be in place within the
        // call itself.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(New[i].GameObject.ActiveSelf);
            Assert.True(Vector3.Distance(At[i], New[i].Position) < 1e-4f);
        }
        Assert.True(Vector3.Distance(Car.TirePosition04 + new Vector3(0.02f, 0, 1), Car.NewTire04!.Position) < 1e-4f);
        _rig.Map.StepSeconds(0.5);
        // The slide starts 1 away along z and 0.02 aside in x. By half a second the way along z is
        // covered to within 0.04, yet the task still runs until about 1 s.
        Assert.True(Vector3.Distance(Car.TirePosition04 + new Vector3(0.02f, 0, 0), Car.NewTire04.Position) < 0.04f);
        Assert.False(task.IsCompleted);
        _rig.Map.StepSeconds(0.52);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(Vector3.Distance(Car.TirePosition04, Car.NewTire04.Position) < 1e-4f);
    }

    [Fact]
    public void A_cancelled_token_makes_the_slide_jump_to_its_end()
    {
        using var cts = new CancellationTokenSource();
        var task = _rig.Map.Game.InLoop(() => Car.ChangeTire(cts.Token));
        _rig.Map.StepSeconds(0.2);
        cts.Cancel();
        _rig.Map.Step(2);
        // The task only has to be completed, in whatever way. What counts is that the wheel is at
        // its place after two frames, not left halfway.
        Assert.True(task.IsCompleted);
        Assert.True(Vector3.Distance(Car.TirePosition04, Car.NewTire04!.Position) < 1e-4f);
    }

    [Fact]
    public void The_nuts_of_the_right_wheels_sit_on_their_outer_side_toward_plus_z()
    {
        _rig.Map.Game.InLoop(() => Car.ChangeTire(CancellationToken.None));
        _rig.Map.StepSeconds(1.1);
        foreach (var (tire, group) in new[] { (Car.TirePosition03, Car.NutGroup03!), (Car.TirePosition04, Car.NutGroup04!) })
            Assert.All(group.Nuts, n => Assert.True(n.Transform.Position.Z - tire.Z > 0.15f, $"{n.Transform.Path} at {n.Transform.Position}, wheel at {tire}"));
    }

    [Fact]
    public void Destroying_with_no_car_or_twice_is_safe()
    {
        // The model is held in a local because Car.Car is null after the removal. It is checked
        // for life after a step, and the last call comes in a later frame with no car at all.
        var model = Car.Car!;
        _rig.Map.InLoop(() => { Car.DestroyCar(); Car.DestroyCar(); });
        _rig.Map.Step();
        Assert.False(model.IsAlive());
        Assert.Null(Car.Car);
        _rig.Map.InLoop(Car.DestroyCar);
        Assert.Empty(_rig.Map.Game.Errors);
    }

    [Fact]
    public void A_missing_model_is_logged_by_its_path_and_leaves_no_car()
    {
        // The path does resolve, but to an empty object with none of the wheels. SetCar then
        // returns false, keeps no car and logs the path along with Object004, a wheel it could not
        // find.
        _rig.Map.InLoop(() => { Car.DestroyCar(); Resources.Register("Car/Car005", new Template("Empty", () => new GameObject("Empty"))); });
        var ok = _rig.Map.Game.InLoop(() => Car.SetCar(CarType.Car005));
        Assert.False(ok);
        Assert.Null(Car.Car);
        Assert.Contains(_rig.Map.Game.Errors, e => e.Contains("Car/Car005") && e.Contains("Object004"));
    }
}
