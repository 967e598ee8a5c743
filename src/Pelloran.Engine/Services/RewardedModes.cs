/*
 * Holds the two settings of the simulated rewarded video, when it is loaded and how a show ends,
 * as small values with a text form. Each TryParse trims its input and matches case-sensitively,
 * and ToString writes the same form back, so a parsed value survives a round trip. Numbers use the
 * invariant culture, which keeps the text the same on each machine.
 */
using System.Globalization;

namespace Pelloran.Engine.Services;

public enum ReadinessKind { Always, Never, After, Reload }

/// <summary>When the simulated rewarded video is loaded: always, never, after N s, or N s after each show.</summary>
public readonly record struct RewardedReadiness(ReadinessKind Kind, double Seconds = 0)
{
    public static readonly RewardedReadiness Always = new(ReadinessKind.Always);
    public static readonly RewardedReadiness Never = new(ReadinessKind.Never);

    /// <summary>
    /// On failure the result is false and value is left at Always, so callers must check the result
    /// and not the value.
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
            // "after:2.5" gives After with 2.5 seconds and "reload:0" is allowed, while
            // "after:-1", "after:NaN" and "after:x" are refused.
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

public enum OutcomeKind { Interactive, Watch, Skip, Fail, LateReward }

/// <summary>How a simulated rewarded show ends: the player decides, watched, skipped, failed with a code, or rewarded after closing.</summary>
public readonly record struct RewardedOutcome(OutcomeKind Kind, int Code = 0)
{
    public static readonly RewardedOutcome Interactive = new(OutcomeKind.Interactive);
    public static readonly RewardedOutcome Watch = new(OutcomeKind.Watch);
    public static readonly RewardedOutcome Skip = new(OutcomeKind.Skip);
    public static readonly RewardedOutcome LateReward = new(OutcomeKind.LateReward);
    public static RewardedOutcome Fail(int code) => new(OutcomeKind.Fail, code);

    /// <summary>
    /// Unknown text returns false with value left at Watch, which is also a valid outcome, so only
    /// the result tells them apart.
    /// </summary>
    public static bool TryParse(string text, out RewardedOutcome value)
    {
        value = Watch;
        var s = text.Trim();
        switch (s)
        {
            case "interactive": value = Interactive; return true;
            case "watch": value = Watch; return true;
            case "skip": value = Skip; return true;
            case "late-reward": value = LateReward; return true;
        }
        // The code follows the five characters of "fail:" and may carry a sign: "fail:3" gives
        // code 3, "fail:-2" gives -2, and "fail:" alone is refused.
        if (s.StartsWith("fail:", StringComparison.Ordinal) &&
            int.TryParse(s[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
        {
            value = Fail(code);
            return true;
        }
        return false;
    }

    public override string ToString() => Kind switch
    {
        OutcomeKind.Interactive => "interactive",
        OutcomeKind.Watch => "watch",
        OutcomeKind.Skip => "skip",
        OutcomeKind.LateReward => "late-reward",
        _ => "fail:" + Code.ToString(CultureInfo.InvariantCulture),
    };
}
