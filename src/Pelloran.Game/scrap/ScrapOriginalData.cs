namespace Pelloran.Scrap;

/// <summary>What an area's plain settings give, kept for a gold-set area's golden items.</summary>
public sealed class ScrapOriginalData
{
    internal ScrapAreaSettings? _settings;

    public ScrapOriginalData(ScrapAreaSettings? settings) => _settings = settings;

    public int NormalTotalDrop => _settings?.TotalDrop ?? 0;

    public int NormalOneHitDrop => _settings is { HitPoint: > 0 } s ? s.TotalDrop / s.HitPoint : 0;
}
