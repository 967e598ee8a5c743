using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>
/// The golden hammer lottery drawn after each hit of the player on a pile group. Until the
/// lottery is built every draw loses; draws are counted so their callers can be checked.
/// </summary>
public static class GoldenHammerTimer
{
    /// <summary>Draws since the app loaded.</summary>
    public static int DrawCount { get; private set; }

    public static bool DrawLots()
    {
        DrawCount++;
        return false;
    }

    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics() => DrawCount = 0;
}
