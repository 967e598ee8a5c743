namespace Pelloran.Meta;

/// <summary>One mission pattern: at least five missions, each of its own type.</summary>
public sealed class DailyTaskSettings
{
    public DailyTaskSettings(string name, params DailyTaskMission[] missions)
    {
        Name = name;
        Missions = missions;
    }

    /// <summary>The asset's name, for the log.</summary>
    public string Name { get; }

    public DailyTaskMission[] Missions { get; }

    /// <summary>Why the pattern cannot make a day of five missions, or null when it can.</summary>
    public string? Fault()
    {
        if (Missions.Any(m => m is null)) return $"mission pattern {Name} has an empty row";
        var distinct = Missions.Select(m => m.Type).Distinct().Count();
        return distinct < DailyTaskController.MissionCount || distinct != Missions.Length
            ? $"mission pattern {Name} needs {DailyTaskController.MissionCount} missions of different types, has {Missions.Length} of {distinct} types"
            : null;
    }
}
