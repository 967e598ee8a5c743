using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>The saved time of the next daily gift, a unix second under <see cref="Key"/>.</summary>
public static partial class DailyBonusTime
{
    public const string Key = "db_time_1";

    /// <summary>Hours between two gifts.</summary>
    public const int DailyBonusHour = 8;

    /// <summary>Stores the unix second of the next gift.</summary>
    public static void Save(long unixTime) => Stores.RequireSave().Save(Key, unixTime);
}
