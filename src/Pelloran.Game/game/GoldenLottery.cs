using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Player;

/// <summary>What the two golden lotteries share: the draw against a rate and the cooldown step.</summary>
internal static class GoldenLottery
{
    /// <summary>The run's debug flag; a build without a boot asks the compiler's.</summary>
    public static bool IsDebugBuild => AppServices.IsBooted ? AppServices.Info.IsDebugBuild : AppInfo.CompiledAsDebug;

    /// <summary>
    /// One draw of 0..9999 against the rate in per cent. The product stays in single precision, as the rate
    /// was authored: 0.29 gives 29 winning draws where a double would give 28.
    /// </summary>
    public static bool Wins(float rate)
    {
        var r = ScrapRandom.Range(0, 10000);
        return r < (int)(rate * 100f);
    }

    /// <summary>The cooldown after one frame of scaled time, ending at exactly 0.</summary>
    public static float CountDown(float left)
    {
        if (left <= 0) return left;
        left -= Time.DeltaTime;
        return left > 0 ? left : 0f;
    }
}
