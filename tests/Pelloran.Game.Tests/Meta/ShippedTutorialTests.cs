/*
 * Loads the shipped game scene in a GameTestHost and checks how its tutorial objects are wired,
 * then runs the first step for a new player. Layout is checked after two frames, before the
 * tutorial starts, and the running state after another 0.6 s.
 */
using System.Numerics;
using Pelloran.Content;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The tutorials as the shipped game scene builds them.</summary>
public sealed class ShippedTutorialTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_arrow_rides_on_the_player_and_points_at_the_areas_of_the_first_steps()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        _game.Step(2);
        var player = PlayerAccsessor.Player!;
        var arrow = EngineObject.FindObjectsByType<ArrowTutorialController>().Single();
        Assert.Equal(TutorialTemplates.AnchorName, arrow.GameObject.Name);
        Assert.Same(player.Transform, arrow.Transform.Parent);
        Assert.Equal(Vector3.Zero, arrow.Transform.LocalPosition);
        // The first and third steps share the buyer's area, so a name appearing twice is intended.
        Assert.Equal(new[] { "ScrapBuyer_3_0", "ScrapYard_1_0", "ScrapBuyer_3_0", "Storage_0_1", "TireTree_3_1" }, arrow.Targets.Select(t => t!.GameObject.Name));
        // Zip pairs each target with its anchor in step order and compares positions, so an area
        // with the right name in the wrong cell still fails.
        Assert.All(arrow.Targets.Zip(Pelloran.Content.City.CityAnchors.ArrowTargets), p =>
            Assert.Equal(Pelloran.Content.City.BlockTemplate.CellCentre(p.Second.X, p.Second.Y), p.First!.Position));
        Assert.Single(EngineObject.FindObjectsByType<TutorialStarter>());
        var steps = EngineObject.FindObjectsByType<TutorialController>().Single();
        Assert.False(steps.Arrow!.ActiveSelf);

        // A new player: the picture at half a second, the arrow toward the buyer once it settles.
        _game.StepSeconds(0.6);
        Assert.True(TutorialPanel.Find()!.IsShown);
        Assert.True(player.HasCharacterStaging);
        Assert.Equal(0, steps.RunningIndex);
        Assert.IsType<TutorialForceClickController>(steps.Running);
        // Progress is already 1 while step 0 is running, so it isn't the running index.
        Assert.Equal(1, DataStore.PlayerData.TutorialProgress);
        Assert.True(arrow.Arrow!.ActiveSelf);
        Assert.Same(arrow.Targets[0], arrow.Target);
        // The first target lies toward +X, and the arrow must stand over 4 units out on that side.
        Assert.True(arrow.Arrow.Transform.Position.X > player.Transform.Position.X + 4);
        TutorialPanel.Close(_game);
        // Closing the picture has to end the staging as well.
        Assert.False(player.HasCharacterStaging);
        Assert.Empty(_game.Errors);
    }
}
