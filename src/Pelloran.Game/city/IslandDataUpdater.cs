using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>Links an island layout to its island for the layout tool; nothing at run time.</summary>
public sealed class IslandDataUpdater : Behaviour
{
    public IslandSettings? Settings { get; set; }
    public Island? Island { get; set; }
    public bool IsMapUpdate { get; set; }
}
