namespace Pelloran.Core;

/// <summary>One lock of a <see cref="CityIslandData"/>; nothing reads it.</summary>
public sealed class IslandLockData
{
    public int Idx;
    public int Cost;
}
