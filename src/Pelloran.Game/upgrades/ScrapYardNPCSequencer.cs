using Pelloran.Engine;

namespace Pelloran.Upgrades;

/// <summary>A hired worker, as far as its hammer needs one until the workers arrive: a set hammer power.</summary>
public sealed class ScrapYardNPCSequencer : Behaviour
{
    internal decimal _hammerPower = 1m;

    public decimal GetHammerPower() => _hammerPower;
}
