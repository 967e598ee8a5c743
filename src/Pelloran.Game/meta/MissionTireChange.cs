namespace Pelloran.Meta;

/// <summary>A mission counting TireChange.</summary>
public sealed class MissionTireChange : DailyTaskMission { }
