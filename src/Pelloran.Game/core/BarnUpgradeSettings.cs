namespace Pelloran.Core;

/// <summary>A storage station's starting level; kept with the content, read by nothing.</summary>
public sealed class BarnUpgradeSettings(CityType city, string id, int grade = 1, int capacity = 100)
{
    public CityType City { get; } = city;
    public string ID { get; } = id ?? throw new ArgumentNullException(nameof(id));
    public int Grade { get; } = grade;
    public int Capacity { get; } = capacity;
}
