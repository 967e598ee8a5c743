namespace Pelloran.Meta;

/// <summary>A mission counting UnlockBlock.</summary>
public sealed class MissionUnlock : DailyTaskMission { }
