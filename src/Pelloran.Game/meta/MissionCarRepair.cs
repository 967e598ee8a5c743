namespace Pelloran.Meta;

/// <summary>A mission counting RepairCar.</summary>
public sealed class MissionCarRepair : DailyTaskMission { }
