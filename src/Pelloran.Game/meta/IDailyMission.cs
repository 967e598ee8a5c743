using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>One daily mission as the task dialog sees it.</summary>
public interface IDailyMission
{
    MissionData.Mission? Data { get; }
    MissionType Type { get; }
    int GetReward();
    int GetCount();
    int GetClear();
    Sprite? GetIcon();
    string GetTitle();
    bool IsRecieved();
    void Recieved();
}
