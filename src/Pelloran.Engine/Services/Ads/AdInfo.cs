using System.Globalization;

namespace Pelloran.Engine.Services.Ads;

/// <summary>What the mediation service reports about one paid ad.</summary>
public sealed record AdInfo(double Revenue, string NetworkName, string AdUnitIdentifier, string Placement)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"[AdInfo adUnitIdentifier: {AdUnitIdentifier}, networkName: {NetworkName}, placement: {Placement}, revenue: {Revenue}]");
}
