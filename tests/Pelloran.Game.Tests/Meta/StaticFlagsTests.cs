/*
 * Checks that static flags set during one engine run do not leak into the next, by setting them
 * under one EngineHost and reading them under a second.
 */
using Pelloran.Engine;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

public class StaticFlagsTests
{
    private static (bool, bool, bool, bool, bool) Flags() =>
        (DailySpinController.ForceResetData, DailySpinController.ForceChangeTimer, ChestBoxController.ForceChangeTimer,
         TutorialController.HideArrow, TutorialForceClickController.TutorialBtnClicked);

    [Fact]
    public void Every_cross_feature_flag_starts_clear_in_the_next_run()
    {
        using (new EngineHost())
        {
            DailySpinController.ForceResetData = true;
            DailySpinController.ForceChangeTimer = true;
            ChestBoxController.ForceChangeTimer = true;
            TutorialController.HideArrow = true;
            TutorialForceClickController.TutorialBtnClicked = true;
            // Proves that the flags really were set, so the false values below must come from a
            // reset between the two runs.
            Assert.Equal((true, true, true, true, true), Flags());
        }

        using (new EngineHost())
            Assert.Equal((false, false, false, false, false), Flags());
    }
}
