/*
 * Checks the shipped tutorial list against the real upgrade dialog, which signal each other
 * through the static TutorialBtnClicked flag. The controller waits on its press step while the
 * dialog is in tutorial mode. Clicking the worker row makes the free hire and ends that mode, and
 * the step then completes. Since the shipped list has one step, the whole tutorial is done at that
 * point.
 */
using Pelloran.Content.Meta;
using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Upgrades;
using Pelloran.Meta;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The shipped step tutorial beside the real upgrade dialog at the first storage: the free hire ends its step.</summary>
public sealed class StepTutorialHireTests : IDisposable
{
    /// <summary>
    /// Set reports whether the option was accepted, and asserting it stops the test from running on
    /// with other ad behaviour.
    /// </summary>
    private readonly StorageRig _rig = new(o =>
    {
        Assert.True(o.Set("ads.rewarded.outcome", "watch"));
        Assert.True(o.Set("ads.rewarded.ready", "always"));
    });

    // A free first hire, as the first storage's table has.
    private static readonly WorkerLvTableSettings Workers = new(new[]
    {
        new WorkerLvTableSettings.LvData(0, 0, 0, 0), new WorkerLvTableSettings.LvData(1, 1.0f, 10, 150),
        new WorkerLvTableSettings.LvData(2, 1.25f, 15, 400),
    });

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_press_step_waits_through_the_tutorial_hire_and_ends_on_the_refresh_after_it()
    {
        _rig.Load(() => DataStore.PlayerData.Coin = 5000);
        TutorialController steps = null!;
        _rig.InLoop(() =>
        {
            steps = new GameObject("TutorialController").AddComponent<TutorialController>();
            steps._tutorialSettings = TutorialTemplates.Settings();
            steps._arrow = TutorialTemplates.BuildArrow(TutorialTemplates.StepArrowName, TutorialTemplates.ArrowCyan);
            steps._characterNavigator = _rig.Player;
        });
        // Passes the half second that the controller waits before its first step.
        _rig.StepSeconds(0.6);
        // Checked before the dialog opens because a flag that is already set would complete the
        // press step on its first frame, and the test would then prove nothing about the hire.
        Assert.False(TutorialForceClickController.TutorialBtnClicked, "flag set before the dialog opened");
        Assert.True(steps.RunningIndex == 0, $"index {steps.RunningIndex}, done {steps.IsDone}, lv {DataStore.PlayerData.Lv}, stored {DataStore.TutorialData.TutorialProgress}");

        var dialog = _rig.Station.Dialog!;
        // The dialog's settings are swapped before Popup so that the worker row offers the free
        // first hire from the table above.
        dialog._settings = new UpgradeDialogSettings
        {
            City = CityType.City001,
            HammerLvTable = LevelTables.Hammer,
            Worker = new UpgradeDialogSettings.WorkerSettings { LogName = "worker_w1", WorkerName = "Worker", ID = StorageRig.WorkerId, LvSettings = Workers },
            Barn = new UpgradeDialogSettings.BarnSettings { LogName = "storage_s1", ID = UpgradeDialog.Upgrade01ID, LvSettings = LevelTables.Barn },
        };
        _rig.InLoop(() => dialog.Popup(() => { }));
        _rig.Step(3);
        Assert.True(dialog.IsTutorialMode());
        // The dialog has been open for three frames and the step is still unfinished, so showing
        // the dialog in tutorial mode does not count as the press.
        Assert.Equal(0, DataStore.TutorialData.TutorialProgress);
        Assert.False(steps.Arrow!.ActiveSelf);

        _rig.InLoop(() => dialog.WorkerRow.BtnUpgrade!.Click());
        _rig.Step(3);
        Assert.False(dialog.IsTutorialMode());
        Assert.Equal(1, DataStore.TutorialData.TutorialProgress);
        Assert.True(steps.IsDone);
    }
}
