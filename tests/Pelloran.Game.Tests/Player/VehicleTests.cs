/*
 * Checks how a character gets, rides, leaves and loses a vehicle, through the shop button and by
 * direct calls on the navigator. Having a vehicle and being in it are separate states:
 * `SetVehicle` supplies the model, and `GetInVehicle`, `ShowVehicle` or the button puts the
 * character on it. The tests read the result from the `VehicleDirector`, whose car root and
 * character root are switched on and off separately. Tests of the button use the world's shipped
 * player, while the others spawn a lone character from a template.
 */
using System.Numerics;
using Pelloran.Content.Hud;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class VehicleTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Spawns at the origin and runs one step before handing the character over, so tests start
    /// from a character that has already been through a frame.
    /// </summary>
    private CharacterNavigator Spawn(Template template)
    {
        CharacterNavigator? c = null;
        _world.Field(() => c = PlayerWorld.Spawn(template, Vector3.Zero));
        _world.Step();
        return c!;
    }

    [Fact]
    public void The_motorcycle_button_rides_gets_off_and_rides_again_on_the_same_model()
    {
        var player = _world.Shipped();
        // The level count is raised and a step run before the shop buttons are fetched and
        // clicked.
        DataStore.PlayerData.LvCount = 10;
        _world.Step();
        var buttons = PlayerUI.ShopBtns!;

        buttons.OnClickMotorcicle();
        // Kept from the first ride so that the third click can be checked against the same
        // instance.
        var model = player.VehicleDirector!.Car;
        Assert.True(player.IsInVehicle());
        Assert.True(player.VehicleDirector._carRoot!.ActiveSelf);
        // On the motorcycle the rider stays visible, unlike the customer in a car below, whose
        // character root is switched off.
        Assert.True(player.VehicleDirector._characterRoot!.ActiveSelf);
        _world.Step();
        // The riding state is checked straight after the click, but the button's picture only
        // after a further step.
        Assert.Same(HudIcons.MotorcycleGetOut, buttons._imgMc!.Sprite);

        buttons.OnClickMotorcicle();
        Assert.False(player.IsInVehicle());
        Assert.False(player.VehicleDirector._carRoot.ActiveSelf);
        _world.Step();
        Assert.Same(HudIcons.MotorcycleGetIn, buttons._imgMc.Sprite);

        buttons.OnClickMotorcicle();
        Assert.True(player.IsInVehicle());
        Assert.Same(model, player.VehicleDirector.Car);
        // One child under the car root shows that riding again didn't add a second model beside
        // the first.
        Assert.Equal(1, player.VehicleDirector._carRoot.Transform.ChildCount);
    }

    [Fact]
    public void The_button_while_holding_the_hammer_makes_the_model_but_keeps_the_player_walking()
    {
        var player = _world.Shipped();
        DataStore.PlayerData.LvCount = 10;
        _world.Step();
        player.EquipTool(ToolKind.Hammer);

        PlayerUI.ShopBtns!.OnClickMotorcicle();

        // The click still supplies the vehicle. Only the getting in is held back, and the hammer
        // stays in hand.
        Assert.True(player.HasVehicle());
        Assert.False(player.IsInVehicle());
        Assert.True(player.Tools.HasEquipTool);
    }

    [Fact]
    public void The_seated_rider_is_on_wheels_that_touch_the_ground()
    {
        var player = Spawn(PlayerTemplates.Player);
        player.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        player.GetInVehicle();
        var car = player.VehicleDirector!.Car!;

        Assert.Equal(new Vector3(0, 0.1f, -0.2f), car.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.1f), car.Transform.LocalScale);
        var tire = car.Transform.Find("WheelFront/WheelFrontTire")!.GetComponent<MeshRenderer>()!;
        // Takes the lowest point of the tyre's world bounds, so it covers the 0.1 lift and the 1.1
        // scale together. Changing either one alone would move the wheels off ground level, which
        // is checked to two decimals.
        Assert.Equal(0f, tire.Bounds.Min.Y, 2);
    }

    [Fact]
    public void A_customer_shown_in_a_car_rides_with_its_body_hidden_and_the_riding_steering()
    {
        var customer = Spawn(PlayerTemplates.Customer);
        customer.SetVehicle(new CarData { CarType = CarType.Car003 });

        // `ShowVehicle` is enough to seat the customer: there is no `GetInVehicle` call here, yet
        // the body is hidden and the agent has the riding speed of 12.
        customer.ShowVehicle();

        Assert.False(customer.VehicleDirector!._characterRoot!.ActiveSelf);
        Assert.Equal(12f, customer.Agent.Speed);
        Assert.Equal("Car003", customer.VehicleDirector.Car!.Name);
        Assert.Equal("Idle", customer.IdleMotion.Name);

        customer.GetOutVehicle();
        Assert.True(customer.VehicleDirector._characterRoot.ActiveSelf);
        Assert.Equal("Idle", customer.IdleMotion.Name);
        Assert.Equal("Run", customer.RunMotion.Name);
    }

    [Fact]
    public void A_missing_car_model_is_logged_and_nothing_is_held()
    {
        var customer = Spawn(PlayerTemplates.Customer);
        // Puts a plain object where the car model is expected, so the path is known but doesn't
        // yield a usable model.
        Resources.Register("Car/Car001", new object());

        customer.SetVehicle(new CarData { CarType = CarType.Car001 });
        // Getting in with no vehicle held must leave the character on foot and visible, not throw.
        customer.GetInVehicle();

        Assert.Contains(_world.Game.Errors, e => e.Contains("Car/Car001", StringComparison.Ordinal));
        Assert.Null(customer.GetVehicle());
        Assert.False(customer.IsInVehicle());
        Assert.True(customer.VehicleDirector!._characterRoot!.ActiveSelf);
        // `Resources` is static, so the real car models are registered again for tests that run
        // later.
        VehicleTemplates.RegisterCars();
    }

    [Fact]
    public void Discarding_destroys_the_model_and_gets_off()
    {
        var player = Spawn(PlayerTemplates.Player);
        player.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        player.GetInVehicle();
        // The reference is taken before discarding, because the test must ask the old model itself
        // whether it was destroyed.
        var car = player.VehicleDirector!.Car!;

        player.DiscardVehicle();

        Assert.False(car.IsAlive());
        Assert.False(player.IsInVehicle());
        Assert.False(player.HasVehicle());
    }
}
