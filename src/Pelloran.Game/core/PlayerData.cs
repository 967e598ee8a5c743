using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// The player's saved progress. Per-area lists are keyed by city and id; lookups act on the first
/// match and step over null entries, which a hand-edited or damaged save can hold.
/// </summary>
public sealed class PlayerData : IJsonOnDeserialized, ILoadChecked
{
    // Twice the power must still fit a decimal (about 7.9e28), or every hit would throw.
    private const float MaxHammerPower = 1e28f;

    public int Coin = 5;
    public int Scrap;
    public int HammerGrade = 1;
    public float HammerPower = 1.0f;
    public List<LockData> Locks = new();
    public List<BarnData> Barns = new();
    public List<ScrapYardWorkerData> ScrapYardWorkers = new();
    public List<RepairData> Repairs = new();
    public int TutorialProgress;
    public int UnlockBlockCount;
    public int UnlockIsland2;
    public int UnlockIsland3;
    public int LvCount;
    public int InterstitialBridge;
    public long GoldenHammerTime;
    public bool HasWonGoldenHammer;
    public int GoldenHammerActiveTimer;

    /// <summary>The player's level: one more than the level-ups so far.</summary>
    [JsonIgnore]
    public int Lv => LvCount + 1;

    /// <summary>
    /// Power of every hit of the player. The hammer is golden, so it strikes twice as hard as its
    /// level; the float-to-decimal cast keeps 7 significant digits, so 1.1 stays 1.1.
    /// </summary>
    public decimal GetHammerPower() => (decimal)HammerPower * 2;

    public bool TryGetLockData(CityType city, string id, [NotNullWhen(true)] out LockData? data) =>
        TryFind(Locks, city, id, out data);

    public void UpdateLockData(LockData data) => Replace(Locks, data);

    /// <summary>Appends a copy, so later changes to <paramref name="data"/> stay out of the record.</summary>
    public void AddLockData(LockData data) => Locks.Add(new LockData(NotNull(data).City, data.ID, data.Cost));

    public void AddLockData(CityType city, string id, int cost) => Locks.Add(new LockData(city, id, cost));

    public bool TryGetBarnData(CityType city, string id, [NotNullWhen(true)] out BarnData? data) =>
        TryFind(Barns, city, id, out data);

    public void UpdateBarnData(BarnData data) => Replace(Barns, data);

    public void AddBarnData(BarnData data) => Barns.Add(NotNull(data));

    public bool TryGetScrapYardWorkerData(CityType city, string id, [NotNullWhen(true)] out ScrapYardWorkerData? data) =>
        TryFind(ScrapYardWorkers, city, id, out data);

    public void UpdateScrapYardWorkerData(ScrapYardWorkerData data) =>
        Replace(ScrapYardWorkers, data);

    public void AddScrapYardWorkerData(ScrapYardWorkerData data) => ScrapYardWorkers.Add(NotNull(data));

    public bool TryGetRepairData(CityType city, string id, [NotNullWhen(true)] out RepairData? data) =>
        TryFind(Repairs, city, id, out data);

    public void UpdateRepairData(RepairData data) => Replace(Repairs, data);

    public void AddRepairData(RepairData data) => Repairs.Add(NotNull(data));

    /// <summary>Removes the first repair with the same city and id; called when a car is fully repaired.</summary>
    public void RemoveRepairData(RepairData data)
    {
        int i = IndexOf(Repairs, NotNull(data).City, data.ID);
        if (i >= 0) Repairs.RemoveAt(i);
    }

    /// <summary>Back to the values of a new player.</summary>
    public void ResetData()
    {
        Coin = 5;
        Scrap = 0;
        HammerGrade = 1;
        HammerPower = 1.0f;
        Locks = new();
        Barns = new();
        ScrapYardWorkers = new();
        Repairs = new();
        TutorialProgress = 0;
        UnlockBlockCount = 0;
        UnlockIsland2 = 0;
        UnlockIsland3 = 0;
        LvCount = 0;
        InterstitialBridge = 0;
        GoldenHammerTime = 0;
        HasWonGoldenHammer = false;
        GoldenHammerActiveTimer = 0;
    }

    // A list saved as null would break every reader, so it loads as an empty one.
    void IJsonOnDeserialized.OnDeserialized()
    {
        Locks ??= new();
        Barns ??= new();
        ScrapYardWorkers ??= new();
        Repairs ??= new();
    }

    // A value no rule can take is brought into range at load; everything else keeps its meaning.
    void ILoadChecked.BringIntoRange(LoadFixes fixes)
    {
        if (Coin < 0) { fixes.Fix(nameof(Coin), Coin, 0); Coin = 0; }
        if (Scrap < 0) { fixes.Fix(nameof(Scrap), Scrap, 0); Scrap = 0; }
        // The shown level is LvCount + 1, which must not overflow.
        if (LvCount == int.MaxValue) { fixes.Fix(nameof(LvCount), LvCount, int.MaxValue - 1); LvCount = int.MaxValue - 1; }
        if (!float.IsFinite(HammerPower) || HammerPower <= 0 || HammerPower > MaxHammerPower)
        {
            fixes.Fix(nameof(HammerPower), HammerPower, 1.0f);
            HammerPower = 1.0f;
        }
    }

    private static T NotNull<T>(T data) where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        return data;
    }

    private static int IndexOf<T>(List<T> list, CityType city, string id) where T : class, ICityRecord
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is not null && item.City == city && string.Equals(item.ID, id, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private static bool TryFind<T>(List<T> list, CityType city, string id, [NotNullWhen(true)] out T? data)
        where T : class, ICityRecord
    {
        int i = IndexOf(list, city, id);
        data = i >= 0 ? list[i] : null;
        return data is not null;
    }

    private static void Replace<T>(List<T> list, T data) where T : class, ICityRecord
    {
        ArgumentNullException.ThrowIfNull(data);
        int i = IndexOf(list, data.City, data.ID);
        if (i >= 0) list[i] = data;
    }
}
