namespace Pelloran.Meta;

/// <summary>A mission counting BreakScrap.</summary>
public sealed class MissionScrap : DailyTaskMission { }
