namespace Pelloran.Meta;

/// <summary>A mission counting GetTruck.</summary>
public sealed class MissionGetTruck : DailyTaskMission { }
