namespace Pelloran.Scrap;

/// <summary>One kind of scrap pile: its hit points and the scrap units it holds.</summary>
public sealed class ScrapSettings
{
    private readonly int _hitPoint;
    private readonly int _totalDrop;

    public ScrapSettings(string name, int hitPoint, int totalDrop)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _hitPoint = hitPoint;
        _totalDrop = totalDrop;
    }

    /// <summary>The asset's name, used in log lines.</summary>
    public string Name { get; }

    public int HitPoint => _hitPoint;

    public int TotalDrop => _totalDrop;

    /// <summary>Why these values cannot run a pile, or null when they can.</summary>
    public string? Problem()
    {
        // The hit points divide the drop, and a negative drop would hand out negative pieces.
        if (_hitPoint < 1) return $"{Name}: HitPoint {_hitPoint} is below 1";
        if (_totalDrop < 0) return $"{Name}: TotalDrop {_totalDrop} is negative";
        return null;
    }

    public override string ToString() => $"{Name} ({_hitPoint} HP, {_totalDrop} scrap)";
}
