namespace Pelloran.Meta;

/// <summary>A mission counting TireTree.</summary>
public sealed class MissionTireTree : DailyTaskMission { }
