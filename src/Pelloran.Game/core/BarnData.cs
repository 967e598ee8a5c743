using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>Saved state of a storage station.</summary>
public sealed class BarnData : ICityRecord
{
    public CityType City;
    public string ID = "";
    public int Grade = 1;
    public int Capacity = 100;
    public int Amount;

    /// <summary>The capacity every reader uses: half as much again as the level's capacity, held at the int range.</summary>
    [JsonIgnore]
    public int OverallCapacity => (int)Math.Clamp((long)Capacity + Capacity / 2, int.MinValue, int.MaxValue);

    CityType ICityRecord.City => City;
    string ICityRecord.ID => ID;
}
