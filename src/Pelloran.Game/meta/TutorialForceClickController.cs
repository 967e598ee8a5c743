using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>Press the upgrade button: done once the upgrade dialog has refreshed outside its tutorial mode.</summary>
public partial class TutorialForceClickController : ITutorialStepController
{
    /// <summary>Written by the upgrade dialog at each refresh; completes the press-the-button step.</summary>
    private static readonly RunLocal<bool> s_tutorialBtnClicked = new("TutorialForceClickController.TutorialBtnClicked");
    public static bool TutorialBtnClicked { get => s_tutorialBtnClicked.Value; set => s_tutorialBtnClicked.Value = value; }

    private readonly TutorialStep _step;

    public TutorialForceClickController(TutorialStep step) => _step = step ?? throw new ArgumentNullException(nameof(step));

    public bool ShouldShowArrow() => false;

    public void DoUpdate() { }

    public bool IsPreconditionMet() => true;

    public bool IsComplete() => TutorialBtnClicked;

    public bool IsAutoClearConditionMet() => _step.AutoClearLevel > 0 && DataStore.PlayerData.Lv >= _step.AutoClearLevel;
}
