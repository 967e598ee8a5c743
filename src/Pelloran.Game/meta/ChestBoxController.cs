namespace Pelloran.Meta;

public partial class ChestBoxController
{
    /// <summary>Set by the debug options after writing a chest's timer key: reload the timer.</summary>
    public static bool ForceChangeTimer;

    /// <summary>Clears the debug switch when the app loads.</summary>
    public static void OnRuntimeInitialize() => ForceChangeTimer = false;
}
