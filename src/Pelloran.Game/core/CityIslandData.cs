namespace Pelloran.Core;

/// <summary>One island of a <see cref="CityData"/>; nothing reads it.</summary>
public sealed class CityIslandData
{
    public int IslandNo;
    public List<IslandLockData> LockArray = new();
}
