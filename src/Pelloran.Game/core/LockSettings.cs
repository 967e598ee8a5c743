namespace Pelloran.Core;

/// <summary>An area lock outside the block grid: its key and its first price in coins.</summary>
public sealed class LockSettings(CityType city, string id, int cost)
{
    public CityType City { get; } = city;
    public string ID { get; } = id ?? throw new ArgumentNullException(nameof(id));
    public int Cost { get; } = cost;
}
