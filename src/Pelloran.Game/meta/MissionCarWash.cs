namespace Pelloran.Meta;

/// <summary>A mission counting CarWash.</summary>
public sealed class MissionCarWash : DailyTaskMission { }
