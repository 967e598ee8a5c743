using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>
/// Saved progress of the daily tasks: the tasks of the current period and when it ends.
/// The board owns the period change; activities only count events into existing tasks.
/// </summary>
public sealed class MissionData : IJsonOnDeserialized
{
    /// <summary>Length of a task period: 8 hours, despite the name.</summary>
    public const int Day1Second = 28800;

    /// <summary>Unix second at which the current tasks end; -1 for none.</summary>
    public long Time = -1;

    public List<Mission> Missions = new();

    /// <summary>One task's progress.</summary>
    public sealed class Mission
    {
        public MissionType Type;
        public int Count;
        public bool IsRecieved;

        /// <summary>Unix second of the last counted event; -1 for none.</summary>
        public long LastClearTime = -1;
    }

    /// <summary>True when no period runs or the current one has reached its end.</summary>
    public bool IsElapsed1Day() => Time < 0 || Time <= UnixTime.GetCurrent();

    public void SetNextTime() => Time = UnixTime.GetCurrent() + Day1Second;

    /// <summary>Counts one event into the first task of that type; events without a task are dropped.</summary>
    public void AddCount(MissionType mission)
    {
        var task = Find(mission);
        if (task is null) return;
        task.Count++;
        task.LastClearTime = UnixTime.GetCurrent();
    }

    public Mission? Find(MissionType mission)
    {
        foreach (var task in Missions)
            if (task is not null && task.Type == mission) return task;
        return null;
    }

    /// <summary>Puts <paramref name="data"/> in the place of the first task of its type.</summary>
    public void Update(Mission data)
    {
        ArgumentNullException.ThrowIfNull(data);
        for (int i = 0; i < Missions.Count; i++)
        {
            if (Missions[i] is not null && Missions[i].Type == data.Type)
            {
                Missions[i] = data;
                return;
            }
        }
    }

    public void ClearMission() => Missions.Clear();

    public void ClearTimer() => Time = -1;

    public void AddMission(MissionType mission) => Missions.Add(new Mission { Type = mission });

    void IJsonOnDeserialized.OnDeserialized() => Missions ??= new();
}
