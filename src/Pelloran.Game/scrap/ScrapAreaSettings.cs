namespace Pelloran.Scrap;

/// <summary>An older scrap area's wreck: when it comes, how long it takes to return, its hit points and scrap.</summary>
public sealed class ScrapAreaSettings
{
    public string Name { get; init; } = "";
    public float Interval { get; init; }
    public float SpawnTime { get; init; }
    public int HitPoint { get; init; }
    public int TotalDrop { get; init; }

    /// <summary>Whole units per point of power (integer division).</summary>
    public int OneHitDrop => HitPoint == 0 ? 0 : TotalDrop / HitPoint;
}
