using Pelloran.Core;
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

    /// <summary>A gift has been claimed at least once.</summary>
    public static bool HasValue => Stores.RequireSave().HasKey(Key);

    /// <summary>The next gift's time; an unreadable value reads as 1970, so the gift is due.</summary>
    public static DateTime Value => UnixTime.GetDateTime(Stores.RequireSave().Load(Key, 0L));

    /// <summary>The time until the next gift, positive while it is still to come.</summary>
    public static TimeSpan Elapsed => Value - WallClock.Current!.UtcNow;

    public static bool HasTimePassed => Elapsed.TotalSeconds <= 0;

    /// <summary>The gift may be claimed now.</summary>
    public static bool IsDue => !HasValue || HasTimePassed;

    /// <summary>Grants the gift's ticket, saves it and puts the next gift 8 hours from now.</summary>
    internal static void Grant()
    {
        DataStore.TicketData.VideoTicket = DataStore.TicketData.VideoTicket == int.MaxValue ? int.MaxValue : DataStore.TicketData.VideoTicket + 1;
        DataStore.SaveTicketData();
        Save(UnixTime.GetCurrent() + DailyBonusHour * 3600L);
    }
}
