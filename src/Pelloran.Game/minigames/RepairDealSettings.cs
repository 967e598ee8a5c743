using Pelloran.Core;

namespace Pelloran.Minigames;

/// <summary>One repair lot's authored values: its record keys, starting state, prices and respawn wait.</summary>
public sealed class RepairDealSettings
{
    public const float DefaultRespawnTime = 1f;

    internal CityType _city;
    internal string _id = "";
    internal RepairDealAreaController.State _state;
    internal int _lockCost;
    internal int _repairCost;
    internal int _coin;
    internal float _respawnTime = DefaultRespawnTime;

    public RepairDealSettings() { }

    public RepairDealSettings(CityType city, string id, RepairDealAreaController.State state, int lockCost, int repairCost, int coin,
        float respawnTime = DefaultRespawnTime)
    {
        _city = city;
        _id = id;
        _state = state;
        _lockCost = lockCost;
        _repairCost = repairCost;
        _coin = coin;
        _respawnTime = respawnTime;
    }

    public CityType City => _city;
    public string ID => _id;
    public RepairDealAreaController.State State => _state;
    public int LockCost => _lockCost;
    public int RepairCost => _repairCost;
    public int Coin => _coin;
    public float RespawnTime => _respawnTime;

    /// <summary>The first field no lot can run with, as "field: reason"; null when all hold.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(_id)) return "_id: empty";
        if (!Enum.IsDefined(_city)) return $"_city: {(int)_city} is no city";
        if (!Enum.IsDefined(_state)) return $"_state: {(int)_state} is no state";
        // The paid share divides by the repair cost, and a wreck costing 0 would take scrap for ever.
        if (_repairCost < 1) return $"_repairCost: {_repairCost} is below 1";
        if (_lockCost < 0) return $"_lockCost: {_lockCost} is below 0";
        if (_coin < 0) return $"_coin: {_coin} is below 0";
        if (!float.IsFinite(_respawnTime) || _respawnTime < 0) return $"_respawnTime: {_respawnTime} is not a wait";
        return null;
    }
}
