using Pelloran.Engine;

namespace Pelloran.Services;

/// <summary>
/// What an ad break drives on the player's character: the three gates and the flags of the character
/// component. The character component implements it; the break finds it beside itself.
/// </summary>
public interface IBreakCharacter
{
    void StopAgent();
    void StartAgent();
    void StopMotion();
    void StartMotion();
    void UnequipTool();
    bool EquipStop { get; set; }
    bool CancelControl { get; set; }

    /// <summary>A scripted scene holds the character.</summary>
    bool HasCharacterStaging { get; }

    /// <summary>The character stands in an area (its staying area is not none).</summary>
    bool IsInArea { get; }

    bool CheckInterstitialTiming();
    void StartInterstitial(Action? callback);
}

/// <summary>The HUD's golden-hammer timer, held while a break runs.</summary>
public interface IBreakTimer
{
    void Stop();
    void ReStart();
}

/// <summary>The touch controller: whether a drag is held.</summary>
public interface IDragState
{
    bool IsWorking { get; }
}

/// <summary>
/// Where a break finds the player and the HUD: the player's accessor and the HUD bind these when they
/// publish themselves. Both read null while there is no player or no HUD.
/// </summary>
public static class AdBreakPlayer
{
    private static readonly RunLocal<Func<IBreakCharacter?>> s_player = new("AdBreakPlayer.Player", static () => static () => null);
    public static Func<IBreakCharacter?> Player { get => s_player.Value; set => s_player.Value = value; }

    private static readonly RunLocal<Func<IBreakTimer?>> s_hammerTimer = new("AdBreakPlayer.HammerTimer", static () => static () => null);
    public static Func<IBreakTimer?> HammerTimer { get => s_hammerTimer.Value; set => s_hammerTimer.Value = value; }
}
