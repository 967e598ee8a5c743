using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Player;

public sealed partial class CharacterNavigator
{
    public bool HasVehicle() => _vehicleDirector?.Car is not null;

    public bool IsInVehicle() => IsRide;

    public void SetVehicle(CarData? data) => _vehicleDirector?.SetVehicle(data);

    public CarData? GetVehicle() => _vehicleDirector?.GetVehicle();

    /// <summary>Rides the held vehicle; a held tool keeps the character on foot.</summary>
    public void GetInVehicle()
    {
        if (Tools.HasEquipTool) return;
        SetNavAgentSteering(_settings.Vehicle);
        _vehicleDirector?.GetIn();
        if (IsMotorCycle)
        {
            IdleMotion = Clips.GetIdleClip(IsRide);
            RunMotion = Clips.GetRunClip(IsRide);
            PlayIdle();
        }
    }

    public void GetOutVehicle()
    {
        SetNavAgentSteering(_settings.Human);
        _vehicleDirector?.GetOut();
        if (IsMotorCycle)
        {
            IdleMotion = Clips.Idle;
            RunMotion = Clips.Run;
            PlayIdle();
        }
    }

    /// <summary>Shows the held vehicle with the riding steering, without the tool test or a clip change.</summary>
    public void ShowVehicle()
    {
        SetNavAgentSteering(_settings.Vehicle);
        _vehicleDirector?.GetIn();
    }

    public void DiscardVehicle()
    {
        if (!HasVehicle()) return;
        GetOutVehicle();
        _vehicleDirector!.Discard();
    }

    /// <summary>A copy of the held model; the character then gets out and drops it.</summary>
    public GameObject? GetSellCar()
    {
        var car = _vehicleDirector?.Car;
        GameObject? copy = car is not null && car.IsAlive() ? Instantiate(car) : null;
        GetOutVehicle();
        _vehicleDirector?.Discard();
        return copy;
    }

    public void SetNavAgentSteering(CharacterSettings.NavAgentSteering steering)
    {
        Agent.Speed = steering.Speed;
        Agent.AngularSpeed = steering.AngularSpeed;
        Agent.Acceleration = steering.Acceleration;
    }

    private bool IsMotorCycle => _vehicleDirector?.Data is { CarType: CarType.MortorCycle };
}
