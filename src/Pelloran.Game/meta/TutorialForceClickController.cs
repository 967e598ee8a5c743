using Pelloran.Engine;

namespace Pelloran.Meta;

public partial class TutorialForceClickController
{
    /// <summary>Written by the upgrade dialog at each refresh; completes the press-the-button step.</summary>
    private static readonly RunLocal<bool> s_tutorialBtnClicked = new("TutorialForceClickController.TutorialBtnClicked");
    public static bool TutorialBtnClicked { get => s_tutorialBtnClicked.Value; set => s_tutorialBtnClicked.Value = value; }
}
