using Pelloran.Core;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

public class StaticFlagsTests
{
    [Fact]
    public void An_app_load_clears_every_cross_feature_flag()
    {
        DailySpinController.ForceResetData = true;
        DailySpinController.ForceChangeTimer = true;
        ChestBoxController.ForceChangeTimer = true;
        TutorialController.HideArrow = true;
        TutorialForceClickController.TutorialBtnClicked = true;

        AppLoad.ResetStatics();

        Assert.Equal((false, false, false, false, false),
            (DailySpinController.ForceResetData, DailySpinController.ForceChangeTimer, ChestBoxController.ForceChangeTimer,
             TutorialController.HideArrow, TutorialForceClickController.TutorialBtnClicked));
    }
}
