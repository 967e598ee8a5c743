using Pelloran.Core;

namespace Pelloran.Player;

/// <summary>A character that can hold and ride a vehicle.</summary>
public interface IDriver
{
    bool HasVehicle();
    void SetVehicle(CarData? data);
    CarData? GetVehicle();
    void GetInVehicle();
    void GetOutVehicle();
    void DiscardVehicle();
}
