using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>A facility placed at a grid position; nothing in the game reads it.</summary>
public sealed class BlockLinkFacilitySettings
{
    public int X;
    public int Y;
    public Template? Template;
}
