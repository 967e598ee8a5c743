/*
 * Sets up a small scene for trying the tire tree on its own. Build makes the sound controller,
 * then the map from a one-block layout, then the stands its anchors ask for, and finally the
 * player, the debug controller and the dialogs. The map and anchors are shared between the steps,
 * and the debug controller needs the player that was built before it.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;

namespace Pelloran.Content.Minigames;

/// <summary>A tire tree on one open block and a player south of it; R starts the scene over.</summary>
public static class TireTreeDebugScene
{
    public const string Name = "TireTreeDebug";
    /// <summary>
    /// Used for the block, the anchor and the player's start, so moving the cell here keeps the
    /// three together.
    /// </summary>
    public static readonly (int X, int Y) Cell = (3, 1);

    public const float TimeScale = 1f;
    public const bool DisableCharacterNavigator = false;

    public static void Build(Scene scene)
    {
        // Boot is skipped when this scene opens first, and Boot is where the sound controller is made.
        new GameObject("SoundController").AddComponent<SoundController>().SetClips(SoundTables.Music(), SoundTables.Effects());

        var layout = new IslandLayout { City = CityType.City001 };
        layout.Islands.Add(IslandSettings.Create(new IslandSettings.IslandData
        {
            Width = 5,
            Height = 5,
            Blocks = new[]
            {
                new IslandSettings.BlockData
                {
                    BlockType = BlockType.Block, LockType = BlockLockType.Unlock, RoadType = "0",
                    BlockPlace = new IslandSettings.PlaceData(Cell.X, Cell.Y),
                },
            },
        }));
        var anchors = new[] { new MapAnchor(AnchorKind.TireTree, Cell.X, Cell.Y) };
        var map = CitySceneContent.Build(scene, layout, anchors);
        Scrap.DropPoolTemplates.Build();
        AreaBuilders.Build(scene, map, anchors);

        // Six units south of the centre is four short of the tree's trigger, whose south edge is
        // at −2. The player therefore has to walk in to start the game.
        var start = BlockTemplate.CellCentre(Cell.X, Cell.Y) + new Vector3(0, 0, -6f);
        var player = PlayerSceneContent.Build(scene, start, standInGround: false);

        var debug = new GameObject("TireTreeDebugController").AddComponent<TireTreeDebugController>();
        debug.TimeScale = TimeScale;
        debug.DisableCharacterNavigator = DisableCharacterNavigator;
        debug._characterNavigator = player;

        var dialogs = new GameObject("DialogController").AddComponent<DialogController>();
        dialogs.SetSettings(GameScene.DialogSlots());
    }
}
