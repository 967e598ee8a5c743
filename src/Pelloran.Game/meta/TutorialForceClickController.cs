namespace Pelloran.Meta;

public partial class TutorialForceClickController
{
    /// <summary>Written by the upgrade dialog at each refresh; completes the press-the-button step.</summary>
    public static bool TutorialBtnClicked;

    /// <summary>Clears the flag when the app loads.</summary>
    public static void Init() => TutorialBtnClicked = false;
}
