namespace Pelloran.Meta;

public partial class TutorialController
{
    /// <summary>Keeps the step tutorial's arrow hidden while another game has the screen.</summary>
    public static bool HideArrow;

    /// <summary>Clears the flag when the app loads.</summary>
    public static void OnRuntimeInitialize() => HideArrow = false;
}
