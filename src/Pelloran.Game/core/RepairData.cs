namespace Pelloran.Core;

/// <summary>A wrecked car under repair: the scrap still to pay.</summary>
public sealed class RepairData : ICityRecord
{
    public CityType City;
    public string ID = "";
    public int Cost;

    CityType ICityRecord.City => City;
    string ICityRecord.ID => ID;
}
