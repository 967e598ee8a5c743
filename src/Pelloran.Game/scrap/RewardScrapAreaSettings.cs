namespace Pelloran.Scrap;

/// <summary>An older reward area's wreck: respawn time, hit points and the scrap a reward scales.</summary>
public sealed class RewardScrapAreaSettings
{
    public string Name { get; init; } = "";
    public float SpawnTime { get; init; }
    public int HitPoint { get; init; }
    public int BaseDrop { get; init; }
    public float ScaleFactor { get; init; }

    /// <summary>The largest whole number not above <see cref="ScaleFactor"/> × <see cref="BaseDrop"/>, in single precision.</summary>
    public int TotalDrop => (int)MathF.Floor(ScaleFactor * BaseDrop);

    public int OneHitDrop => HitPoint == 0 ? 0 : TotalDrop / HitPoint;
}
