/*
 * Pairs an outcome kind with an error code and converts it to and from option text. TryParse
 * accepts the spellings that ToString writes, so the values offered here survive a round trip.
 * Code carries meaning only for Fail.
 */
using System.Globalization;

namespace Pelloran.Engine.Services.Ads;

/// <summary>How a simulated rewarded show ends: the player decides, watched, skipped, failed with a code, or rewarded after closing.</summary>
public readonly record struct RewardedOutcome(OutcomeKind Kind, int Code = 0)
{
    public static readonly RewardedOutcome Interactive = new(OutcomeKind.Interactive);
    public static readonly RewardedOutcome Watch = new(OutcomeKind.Watch);
    public static readonly RewardedOutcome Skip = new(OutcomeKind.Skip);
    public static readonly RewardedOutcome LateReward = new(OutcomeKind.LateReward);
    public static RewardedOutcome Fail(int code) => new(OutcomeKind.Fail, code);

    /// <summary>
    /// Matching is case-sensitive but ignores surrounding white space. On false, value is Watch,
    /// not a leftover of the rejected text.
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
        // "fail:204" gives Fail(204), as the slice drops the five characters of the prefix;
        // "fail:" and "fail:x" are rejected.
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
