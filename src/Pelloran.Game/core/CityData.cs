namespace Pelloran.Core;

/// <summary>Per-city island record; kept for save compatibility, nothing reads it.</summary>
public sealed class CityData
{
    public CityType City;
    public List<CityIslandData> Islands = new();
}
