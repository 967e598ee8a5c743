/*
 * Puts an arrow controller on the player of a tire tree rig and checks the end of the tutorial.
 * The rig starts at the saved step, the controller gets ten frames to settle, and the player is
 * then placed inside the stand. In the end every case has reached 11, in memory and in the save,
 * with the arrow hidden.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Minigames;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The arrow tutorial beside the real tire tree stand: entering it moves the last step on and the tutorial ends.</summary>
public sealed class ArrowTutorialTireTreeTests
{
    [Theory]
    [InlineData(8, 9, 11)]
    [InlineData(9, 9, 11)]
    [InlineData(10, 11, 11)]
    public void Entering_the_tire_tree_moves_only_its_own_step_and_the_arrow_goes_for_good(int saved, int beforeEntry, int after)
    {
        using var rig = new TireTreeRig(tutorial: saved);
        ArrowTutorialController arrow = null!;
        rig.Map.InLoop(() =>
        {
            var anchor = new GameObject(TutorialTemplates.AnchorName, rig.Player.Transform);
            arrow = anchor.AddComponent<ArrowTutorialController>();
            arrow._arrow = TutorialTemplates.BuildArrow(TutorialTemplates.ArrowName, TutorialTemplates.ArrowYellow);
            // Slot 4 is the target of step 9, the one step in these cases that shows an arrow, so
            // the others can stay null.
            arrow._targets = new Transform?[] { null, null, null, null, rig.Stand.Transform };
            arrow.Show();
        });
        rig.Map.Step(10);
        Assert.Equal(beforeEntry, DataStore.PlayerData.TutorialProgress);
        Assert.Equal(beforeEntry == 9, arrow.Arrow!.ActiveSelf);
        if (beforeEntry == 9) Assert.Same(rig.Stand.Transform, arrow.Target);

        // From 9, entering leads through 10 to 11. A start from 10 has already settled at 11, and
        // entering must not move it further.
        rig.Place(TireTreeRig.Inside);
        rig.Map.Step(5);
        Assert.Equal(after, DataStore.PlayerData.TutorialProgress);
        Assert.Equal(after, rig.Map.Game.Save.Load("PlayerData", new PlayerData()).TutorialProgress);
        Assert.False(arrow.Arrow.ActiveSelf);
        Assert.Equal(ArrowTutorialController.TutorialProgress.Finished, arrow.Current);
    }
}
