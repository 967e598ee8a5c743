namespace Pelloran.Meta;

/// <summary>A mission counting WindowWash.</summary>
public sealed class MissionWindowWash : DailyTaskMission { }
