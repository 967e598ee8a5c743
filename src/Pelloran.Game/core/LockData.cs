using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>Saved state of one block lock or area lock: the coins still to pay.</summary>
public sealed class LockData : ICityRecord
{
    public CityType City;
    public string ID = "";
    public int Cost;

    public LockData() { }

    public LockData(CityType city, string id, int cost)
    {
        City = city;
        ID = id;
        Cost = cost;
    }

    /// <summary>True once nothing is left to pay.</summary>
    [JsonIgnore]
    public bool IsUnlocked => Cost <= 0;

    CityType ICityRecord.City => City;
    string ICityRecord.ID => ID;
}
