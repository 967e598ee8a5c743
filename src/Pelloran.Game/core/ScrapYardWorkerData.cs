namespace Pelloran.Core;

/// <summary>Saved state of a hired worker.</summary>
public sealed class ScrapYardWorkerData : ICityRecord
{
    public CityType City;
    public string ID = "";
    public int Grade;
    public int Capacity;
    public float HammerPower;
    public int Amount;

    /// <summary>The worker's own power; a worker's hammer is not golden, so it is not doubled.</summary>
    public decimal GetHammerPower() => (decimal)HammerPower;

    CityType ICityRecord.City => City;
    string ICityRecord.ID => ID;
}
