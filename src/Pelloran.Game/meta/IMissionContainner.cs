namespace Pelloran.Meta;

/// <summary>The task board as its dialog sees it.</summary>
public interface IMissionContainner
{
    DailyTaskMission[] Missions { get; }
    void ResetMission();
    void CreateMission();
}
