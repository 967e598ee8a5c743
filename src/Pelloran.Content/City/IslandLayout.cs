using Pelloran.City;
using Pelloran.Core;

namespace Pelloran.Content.City;

/// <summary>The islands of one city as read from its layout file.</summary>
public sealed class IslandLayout
{
    public CityType City;
    public List<IslandSettings> Islands = new();

    public int BlockCount => Islands.Sum(i => i.Blocks.Length);
}
