namespace Pelloran.Core;

/// <summary>The kinds of daily task and the events that count them.</summary>
public enum MissionType
{
    None = 0,
    UnlockBlock = 1,
    TireTree = 2,
    WindowWash = 3,
    TireChange = 4,
    RepairCar = 5,
    CarWash = 6,
    GetTruck = 7,
    BreakScrap = 8,
}
