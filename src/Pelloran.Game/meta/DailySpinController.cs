namespace Pelloran.Meta;

public partial class DailySpinController
{
    /// <summary>Set by the debug options after rewriting the spin record: reload it and set the wheel up again.</summary>
    public static bool ForceResetData;

    /// <summary>Set by the debug options after moving the spin timer: reload the timer.</summary>
    public static bool ForceChangeTimer;

    /// <summary>Clears the debug switches when the app loads.</summary>
    public static void OnRuntimeInitialize()
    {
        ForceResetData = false;
        ForceChangeTimer = false;
    }
}
