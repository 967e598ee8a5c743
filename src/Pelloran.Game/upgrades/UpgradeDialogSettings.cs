/*
 * Groups what one island's upgrade panel shows into a Worker and a Barn section, and repeats their
 * members as flat properties that forward on each read and store nothing. An initializer must set
 * both sections and the hammer table, while names left out stay empty strings.
 */
using Pelloran.Core;

namespace Pelloran.Upgrades;

/// <summary>One island's upgrade panel: its city, the three level tables and the worker and storage it sells.</summary>
public sealed class UpgradeDialogSettings
{
    public sealed class WorkerSettings
    {
        public string LogName { get; init; } = "";
        public string WorkerName { get; init; } = "";
        public string ID { get; init; } = "";
        public required WorkerLvTableSettings LvSettings { get; init; }
    }

    public sealed class BarnSettings
    {
        public string LogName { get; init; } = "";
        public string ID { get; init; } = "";
        public required BarnLvTableSettings LvSettings { get; init; }
    }

    /// <summary>
    /// Not required, so an initializer that leaves it out compiles and gets the enum's zero value.
    /// </summary>
    public CityType City { get; init; }
    public required HammerLvTableSettings HammerLvTable { get; init; }
    public required WorkerSettings Worker { get; init; }
    public required BarnSettings Barn { get; init; }

    public string WorkerLogName => Worker.LogName;
    public string WorkerName => Worker.WorkerName;
    public string WorkerID => Worker.ID;
    public WorkerLvTableSettings WorkerLvTable => Worker.LvSettings;

    public string BarnLogName => Barn.LogName;
    public string BarnID => Barn.ID;
    public BarnLvTableSettings BarnLvTable => Barn.LvSettings;
}
