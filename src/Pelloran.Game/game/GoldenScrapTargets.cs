using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Golden-scrap target lookups; every lookup answers with no targets.</summary>
public sealed class GoldenScrapTargets : Behaviour
{
    public Target GetScrapArea(CityType city, int islandNo) => new();

    public Target? SearchGoaldScrapArea(CityType city, int islandNo) => null;

    public bool TryGetScrapAreas(CityType city, int islandNo, out Target? target)
    {
        target = null;
        return false;
    }

    /// <summary>A yard's golden pile and its normal piles.</summary>
    public sealed class Target
    {
        public IReadOnlyList<Transform> GoldenScrap { get; } = Array.Empty<Transform>();
        public IReadOnlyList<Transform> NormalScraps { get; } = Array.Empty<Transform>();
    }
}
