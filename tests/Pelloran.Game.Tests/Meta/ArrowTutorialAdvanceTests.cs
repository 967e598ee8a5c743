/*
 * Puts an arrow controller on the player of a storage rig and checks how the saved tutorial step
 * moves when the player walks into the station. Each case loads the rig, sets the saved step,
 * moves the player out, builds the arrow inside the loop and then enters. The progress lives in
 * the shared DataStore, so it is set after the load and read back from both memory and the save.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Upgrades;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The arrow tutorial beside the real storage station: entering it moves the storage step on, and the arrow turns to the tire tree.</summary>
public sealed class ArrowTutorialAdvanceTests : IDisposable
{
    private readonly StorageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(6, 7, 9)]
    [InlineData(7, 7, 9)]
    [InlineData(8, 9, 9)]
    public void Entering_the_storage_moves_only_its_own_step_and_the_arrow_turns_to_the_tire_tree(int saved, int beforeEntry, int after)
    {
        _rig.Load();
        DataStore.PlayerData.TutorialProgress = saved;
        _rig.Leave();
        ArrowTutorialController arrow = null!;
        Transform tireTree = null!;
        _rig.InLoop(() =>
        {
            var anchor = new GameObject(TutorialTemplates.AnchorName, _rig.Player.Transform);
            arrow = anchor.AddComponent<ArrowTutorialController>();
            arrow._arrow = TutorialTemplates.BuildArrow(TutorialTemplates.ArrowName, TutorialTemplates.ArrowYellow);
            tireTree = new GameObject("TireTree").Transform;
            tireTree.Position = new Vector3(40, 0, 40);
            // The slot for an odd step is (step - 1) / 2: step 7 uses slot 3, the station, and
            // step 9 uses slot 4, the tire tree.
            arrow._targets = new Transform?[] { null, null, null, _rig.Station.Transform, tireTree };
            arrow.Show();
        });
        _rig.Step(10);
        Assert.Equal(beforeEntry, DataStore.PlayerData.TutorialProgress);
        if (beforeEntry == 7) Assert.Same(_rig.Station.Transform, arrow.Target);

        // Entering at 7 ends at 9, while a start from 8 has already settled at 9 and entering
        // leaves it there.
        _rig.Enter();
        _rig.Step(5);
        Assert.Equal(after, DataStore.PlayerData.TutorialProgress);
        Assert.Equal(after, _rig.Game.Save.Load("PlayerData", new PlayerData()).TutorialProgress);
        Assert.Same(tireTree, arrow.Target);
        Assert.True(arrow.Arrow!.ActiveSelf);
    }
}
