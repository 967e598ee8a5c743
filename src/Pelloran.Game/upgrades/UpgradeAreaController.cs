using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Upgrades;

/// <summary>
/// An island's storage station, as far as the map and the collector need one: its id and link, its saved
/// record, the record's first save when its block opens, and emptying it.
/// </summary>
public sealed class UpgradeAreaController : Behaviour
{
    private string _id = "";
    private BlockLinker? _blockLinker;
    private Block? _linkBlock;
    private BarnData? _data;

    public void Setup(string id, BlockLinker linker)
    {
        _id = id;
        _blockLinker = linker;
    }

    public string ID => _id;

    public BlockLinker? BlockLinker => _blockLinker;

    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();

    private CityType City => LinkBlock?.City ?? CityType.City001;

    /// <summary>The station's saved record, or a new first-level one until its block opens and saves it.</summary>
    public BarnData Data
    {
        get
        {
            if (_data is not null && DataStore.PlayerData.Barns.Contains(_data)) return _data;
            if (DataStore.PlayerData.TryGetBarnData(City, _id, out var saved)) return _data = saved;
            // The default record is the storage table's first row.
            return _data ??= new BarnData { City = City, ID = _id, Grade = 1, Capacity = 100 };
        }
    }

    /// <summary>The handler of the block's unlock: the station's record is kept from now on.</summary>
    public void OnUnlocked()
    {
        var data = Data;
        if (!DataStore.PlayerData.TryGetBarnData(data.City, data.ID, out _)) DataStore.PlayerData.AddBarnData(data);
        DataStore.Save();
    }

    /// <summary>Empties the station and returns what it held; the caller saves.</summary>
    public int RemoveAllSupply()
    {
        var data = Data;
        var amount = data.Amount;
        data.Amount = 0;
        return amount;
    }
}
