/*
 * Builds each car model in a small test world and checks its named parts, its size and its rolling
 * wheels. Cars supplies the type and variant pairs for the geometry theories, and Build creates
 * one car and steps a frame before it is measured. Other tests check that unsupported types are
 * refused and that a customer shows the right model. The measurements use world positions and rely
 * on the car standing at the world origin.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Player;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

public sealed class CarModelsTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Ten types in two variants give 20 cases. The types are cast from 0 to 9, so the theories
    /// depend on the buildable cars keeping those enum values; the motorcycle, which Build refuses,
    /// must stay outside them.
    /// </summary>
    public static TheoryData<CarType, CarVariant> Cars()
    {
        var data = new TheoryData<CarType, CarVariant>();
        for (var i = 0; i < 10; i++)
            foreach (var v in new[] { CarVariant.Resource, CarVariant.Wreck })
                data.Add((CarType)i, v);
        return data;
    }

    /// <summary>
    /// The car is created inside the Field callback, which must have run by the time the step ends,
    /// or the null-forgiving return would hand out null.
    /// </summary>
    private GameObject Build(CarType type, CarVariant variant)
    {
        GameObject? car = null;
        _world.Field(() => car = CarModels.Build(type, variant));
        _world.Step();
        return car!;
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_named_parts_resolve_with_wheels_in_their_quadrants_on_the_ground_and_doors_at_the_sides(CarType type, CarVariant variant)
    {
        var car = Build(type, variant);

        Assert.Equal(type.ToString(), car.Name);
        Assert.Null(car.GetComponentInChildren<Collider>());
        foreach (var path in new[] { "Body/Window", "Body/Door_L", "Body/Door_R", "Object004", "Object006", "Object007", "Object008" })
            Assert.NotNull(car.Transform.Find(path));
        // Each row gives the sign of x and z the wheel must have. Object004 and Object008 lie at
        // negative x, the side of Door_L, and the other two at positive x, the side of Door_R.
        foreach (var (name, sx, sz) in new[] { ("Object004", -1, 1), ("Object006", 1, 1), ("Object007", 1, -1), ("Object008", -1, -1) })
        {
            var wheel = car.Transform.Find(name)!;
            Assert.Same(car.Transform, wheel.Parent);
            Assert.Equal(Quaternion.Identity, wheel.LocalRotation);
            Assert.Equal(sx, MathF.Sign(wheel.LocalPosition.X));
            Assert.Equal(sz, MathF.Sign(wheel.LocalPosition.Z));
            // The lowest point of the tyre must be at height 0 to three decimals, so a car that
            // floats or sinks fails.
            Assert.Equal(0f, wheel.Find("Tire")!.GetComponent<MeshRenderer>()!.Bounds.Min.Y, 3);
        }
        Assert.True(car.Transform.Find("Body/Door_L")!.Position.X < 0);
        Assert.True(car.Transform.Find("Body/Door_R")!.Position.X > 0);
    }

    [Theory, MemberData(nameof(Cars))]
    public void With_the_parts_pushed_out_the_car_still_fits_the_lot_obstacle(CarType type, CarVariant variant)
    {
        var car = Build(type, variant);
        // Each part moves 0.25 away from the middle, with the sign of its own side. The limits
        // below are 1.4 in x and 2.2 in z, so a door edge at x 1.2 would reach 1.45 and fail.
        foreach (var (name, dx) in new[] { ("Object004", -0.25f), ("Object008", -0.25f), ("Body/Door_L", -0.25f), ("Object006", 0.25f), ("Object007", 0.25f), ("Body/Door_R", 0.25f) })
            car.Transform.Find(name)!.LocalPosition += new Vector3(dx, 0, 0);
        _world.Step();

        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            Assert.InRange(r.Bounds.Min.X, -1.4f, 1.4f);
            Assert.InRange(r.Bounds.Max.X, -1.4f, 1.4f);
            Assert.InRange(r.Bounds.Min.Z, -2.2f, 2.2f);
            Assert.InRange(r.Bounds.Max.Z, -2.2f, 2.2f);
        }
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so 42 and -1 arrive as values without a car and
    /// Build has to reject them itself.
    /// </summary>
    [Theory]
    [InlineData(CarType.MortorCycle)]
    [InlineData((CarType)42)]
    [InlineData((CarType)(-1))]
    public void The_motorcycle_and_unknown_types_are_refused(CarType type)
    {
        _world.Field();
        // Assert.Throws wants exactly this exception type, not a derived or wrapping one, and
        // Build is called directly so that nothing comes between.
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.Build(type, CarVariant.Resource));
    }

    [Theory]
    [InlineData(CarType.Car001)]
    [InlineData(CarType.Car005)]
    [InlineData(CarType.Car010)]
    public void A_customer_given_a_car_holds_its_resource_model_at_its_origin_unrotated(CarType type)
    {
        CharacterNavigator? customer = null;
        _world.Field(() => customer = PlayerWorld.Spawn(PlayerTemplates.Customer, new Vector3(2, 0, 3)));
        _world.Step();
        // The customer stands off the origin and is turned by 90 degrees, so a car placed in world
        // space instead of under its parent would fail the local position and rotation checks.
        customer!.Transform.EulerAngles = new Vector3(0, 90, 0);

        customer.SetVehicle(new CarData { CarType = type });
        customer.ShowVehicle();

        var car = customer.VehicleDirector!.Car!;
        Assert.Equal(type.ToString(), car.Name);
        Assert.Equal(Vector3.Zero, car.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, car.Transform.LocalRotation);
        Assert.Equal(4, car.GetComponentsInChildren<TireAutoRotator>().Length);
    }

    [Theory]
    [InlineData(CarVariant.Resource, true)]
    [InlineData(CarVariant.Wreck, false)]
    public void Only_resource_wheels_roll(CarVariant variant, bool rolls)
    {
        var car = Build(CarType.Car002, variant);
        var wheel = car.Transform.Find("Object004")!;
        var before = wheel.LocalRotation;

        // Only the car's position changes, with no speed set anywhere, so a wheel that turns
        // within the two frames must take its roll from the distance moved.
        car.Transform.Position += new Vector3(0, 0, 1.5f);
        _world.Step(2);

        Assert.Equal(rolls, wheel.LocalRotation != before);
        // Neither variant may carry the rotator from Pelloran.Player.Game, so the roll seen on
        // resource wheels has to come from another component.
        Assert.Empty(car.GetComponentsInChildren<Pelloran.Player.Game.TireAutoRotator>());
    }
}
