using Pelloran.Core;

namespace Pelloran.Minigames;

/// <summary>A repaired car whose price is not paid yet: kept from completion to payment so a quit between loses nothing.</summary>
public sealed class PendingSaleData
{
    public CityType City;
    public string ID = "";
    public int Coin;
}
