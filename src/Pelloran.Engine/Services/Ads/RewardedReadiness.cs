/*
 * Pairs a readiness rule with its seconds and converts it to and from option text, with the
 * invariant culture so that the decimal separator is a point on every machine. Seconds counts only
 * for After and Reload.
 */
using System.Globalization;

namespace Pelloran.Engine.Services.Ads;

/// <summary>When the simulated rewarded video is loaded: always, never, after N s, or N s after each show.</summary>
public readonly record struct RewardedReadiness(ReadinessKind Kind, double Seconds = 0)
{
    public static readonly RewardedReadiness Always = new(ReadinessKind.Always);
    public static readonly RewardedReadiness Never = new(ReadinessKind.Never);

    /// <summary>
    /// Matching is case-sensitive after trimming. On false, value is Always.
    /// </summary>
    public static bool TryParse(string text, out RewardedReadiness value)
    {
        value = Always;
        var s = text.Trim();
        if (s == "always") return true;
        if (s == "never") { value = Never; return true; }
        foreach (var (prefix, kind) in new[] { ("after:", ReadinessKind.After), ("reload:", ReadinessKind.Reload) })
        {
            if (!s.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // "after:2.5" gives After with 2.5 seconds, and zero is allowed. "after:-1" fails the
            // sign test and "after:NaN" the finite test, so Seconds parsed here can be added to a
            // time without further checks.
            if (!double.TryParse(s[prefix.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n < 0 || !double.IsFinite(n)) return false;
            value = new RewardedReadiness(kind, n);
            return true;
        }
        return false;
    }

    public override string ToString() => Kind switch
    {
        ReadinessKind.Always => "always",
        ReadinessKind.Never => "never",
        ReadinessKind.After => "after:" + Seconds.ToString(CultureInfo.InvariantCulture),
        _ => "reload:" + Seconds.ToString(CultureInfo.InvariantCulture),
    };
}
