using Pelloran.Engine;

namespace Pelloran.Upgrades;

/// <summary>A hired worker, as far as its hammer and its load need one until the workers arrive.</summary>
public sealed class ScrapYardNPCSequencer : Behaviour
{
    internal decimal _hammerPower = 1m;

    /// <summary>Scrap the worker carries, added by the pieces that reach it.</summary>
    public int Scrap { get; private set; }

    public decimal GetHammerPower() => _hammerPower;

    public void AddScrap(int amount) => Scrap += amount;
}
