using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>
/// The golden item lottery drawn after each hit of the player on a group that allows item drops. Until the
/// lottery is built every draw loses; draws are counted so their callers can be checked.
/// </summary>
public static class GoldenItemTimer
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
