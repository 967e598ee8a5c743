/*
 * Carries one ad's source, revenue and optional labels to the attribution call that logs them.
 */
namespace Pelloran.Engine.Services.Attribution;

/// <summary>The revenue of one ad, as handed to the attribution service.</summary>
public sealed class AttributionAdRevenue
{
    public AttributionAdRevenue(string source) { Source = source; }

    public string Source { get; }
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    /// <summary>
    /// Sets amount and currency as a pair; both stay null until the first call, and a later call
    /// replaces both.
    /// </summary>
    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
