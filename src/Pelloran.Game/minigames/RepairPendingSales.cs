using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>
/// The sales under "repair_pending_sales": written in the frame a wreck's record is removed and cleared in the frame
/// its price is paid, so both changes share the save file's one write at the end of that frame.
/// </summary>
public static class RepairPendingSales
{
    public const string Key = "repair_pending_sales";

    /// <summary>The stored entries; empty when the key is missing or does not read (the save file warns).</summary>
    public static List<PendingSaleData> Load()
    {
        var save = Stores.Save;
        if (save is null || !save.HasKey(Key)) return new();
        var list = save.Load<List<PendingSaleData>?>(Key, null) ?? new();
        list.RemoveAll(e => e is null || e.ID is null);
        return list;
    }

    public static void Add(PendingSaleData sale)
    {
        var list = Load();
        list.Add(sale);
        Store(list);
    }

    /// <summary>Removes the lot's first entry; false when it has none.</summary>
    public static bool TryTake(CityType city, string id, out PendingSaleData? sale)
    {
        var list = Load();
        var i = list.FindIndex(e => e.City == city && string.Equals(e.ID, id, StringComparison.Ordinal));
        sale = i >= 0 ? list[i] : null;
        if (i < 0) return false;
        list.RemoveAt(i);
        Store(list);
        return true;
    }

    private static void Store(List<PendingSaleData> list)
    {
        var save = Stores.Save;
        if (save is null) return;
        if (list.Count == 0) save.DeleteKey(Key);
        else save.Save(Key, list);
    }
}
