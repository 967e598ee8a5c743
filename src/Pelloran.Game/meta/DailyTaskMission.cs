using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>A mission asset: the events it needs, its coins, and its progress read from the saved missions.</summary>
public class DailyTaskMission : IDailyMission
{
    // Set by the content.
    internal MissionType _type;
    internal Sprite? _icon;
    internal string _title = "";
    internal int _count;
    internal int _reward;

    public MissionData.Mission? Data => DataStore.MissionData.Find(_type);

    public MissionType Type => _type;

    public virtual int GetCount() => _count;

    public virtual int GetReward() => _reward;

    public virtual Sprite? GetIcon() => _icon;

    /// <summary>The progress shown: the saved count, never above the count needed.</summary>
    public virtual int GetClear() => Data is { } data ? Math.Min(data.Count, GetCount()) : 0;

    public virtual string GetTitle() => _title;

    public virtual bool IsRecieved() => Data is { IsRecieved: true };

    public void Recieved()
    {
        if (Data is not { } data) return;
        data.IsRecieved = true;
        DataStore.MissionData.Update(data);
    }

    public bool IsComplete => GetClear() == GetCount();

    public bool IsClaimable => IsComplete && !IsRecieved();
}
