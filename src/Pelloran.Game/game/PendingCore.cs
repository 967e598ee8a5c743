using Pelloran.Engine;

// Stand-ins for the core records and stores the character reads. They live in this namespace so the real
// ones in Pelloran.Core replace them by deleting this file; nothing here is meant to outlast that.
namespace Pelloran.Player;

/// <summary>The saved records, as far as the character and the HUD read them.</summary>
public static class DataStore
{
    private static PlayerData? s_player;

    public static PlayerData PlayerData => s_player ??= Stores.Save?.Load(nameof(PlayerData), new PlayerData()) ?? new PlayerData();

    /// <summary>Writes the player record now.</summary>
    public static void Save()
    {
        SaveCount++;
        Stores.Save?.Save(nameof(PlayerData), PlayerData);
    }

    /// <summary>Times <see cref="Save"/> ran since the app loaded.</summary>
    public static int SaveCount { get; private set; }

    public static int GetInt(string key, int defaultValue)
    {
        if (Stores.Save is not { } save || !save.HasKey(key)) return defaultValue;
        try { return save.Load(key, defaultValue); }
        catch (Exception ex)
        {
            Log.Warning($"save key '{key}' is not a whole number ({ex.Message}); using {defaultValue}");
            return defaultValue;
        }
    }

    public static void Reset()
    {
        s_player = null;
        SaveCount = 0;
    }
}

/// <summary>The player's progress, as far as the character and the HUD read it.</summary>
public sealed class PlayerData
{
    public int Coin = 5;
    public int Scrap;
    public float HammerPower = 1.0f;
    public int LvCount;
    public int GoldenHammerTime;

    [System.Text.Json.Serialization.JsonIgnore]
    public int Lv => LvCount + 1;

    /// <summary>The hammer is golden: twice its level's power; the cast keeps 7 digits, so 1.1 stays 1.1.</summary>
    public decimal GetHammerPower() => (decimal)HammerPower * 2;
}

/// <summary>The remote switches with their defaults.</summary>
public static class RemoteConfigManager
{
    private static ConfigData? s_cached;

    public static ConfigData RemoteData() => s_cached ??= new ConfigData();

    public static void Reset() => s_cached = null;

    public sealed class ConfigData
    {
        public int GoldenScrapReward;
        public int NoInter;
        public int InterStartLevel = 14;
        public int InterWalk;
        public int InterMiniGame = 1;
        public int InterScrap;
    }
}

/// <summary>Whole-second unix time through the engine's wall clock.</summary>
public static class UnixTime
{
    public static int GetCurrent() => WallClock.Current is { } wall ? (int)wall.UnixSeconds : 0;
}

/// <summary>The vehicle handed to a character.</summary>
public sealed class CarData
{
    public CarType CarType;
}

public enum CarType
{
    Car001 = 0, Car002 = 1, Car003 = 2, Car004 = 3, Car005 = 4,
    Car006 = 5, Car007 = 6, Car008 = 7, Car009 = 8, Car010 = 9,
    MortorCycle = 10,
}

public enum CityType
{
    Creative = -1,
    City001 = 0,
    City002 = 1,
    City003 = 2,
}

public static class IntExtensions
{
    /// <summary>One unit letter, cut down to one decimal.</summary>
    public static string ToUnitFormatFloor(this int value)
    {
        var (step, letter) = value switch
        {
            > 999_999_999 => (1_000_000_000, "G"),
            > 999_999 => (1_000_000, "M"),
            > 999 => (1000, "K"),
            _ => (1, ""),
        };
        decimal whole = decimal.Truncate((decimal)value / step);
        decimal tenth = decimal.Truncate((decimal)value * 10 / step % 10);
        return tenth != 0
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}{2}", whole, tenth, letter)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", whole, letter);
    }
}
