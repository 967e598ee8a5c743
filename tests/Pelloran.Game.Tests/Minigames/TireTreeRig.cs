/*
 * Stands up a one-cell map holding the tire tree stand, so minigame tests can drive it with a real
 * player and a scripted pointer. The constructor seeds the save data, loads the map, swaps the
 * host's input source and parks the player outside the stand. A test then calls
 * EnterAndWaitForSpot before any Swipe, since the swipes act on a running game. Map holds the
 * whole world, and disposing the rig disposes it.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Game.Tests.Player;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>One block at (3,1) with the tire tree stand from its builder, a test player and a scripted pointer.</summary>
public sealed class TireTreeRig : IDisposable
{
    public static readonly Vector3 Centre = BlockTemplate.CellCentre(3, 1);
    public static readonly Vector3 Inside = Centre + new Vector3(1.5f, 0, -1.5f);
    public static readonly Vector3 Away = Centre + new Vector3(-3.8f, 0, -4f);

    public TireTreeRig(BlockLockType lockType = BlockLockType.Unlock, TireTreeSettings? settings = null, int tutorial = 0)
    {
        // The tutorial step and the tire tree mission are written after the fixture exists and
        // before Map.Load, so they are in place while the scene is built.
        Map = new MapFixture();
        DataStore.PlayerData.TutorialProgress = tutorial;
        DataStore.MissionData.Missions.Add(new MissionData.Mission { Type = MissionType.TireTree });
        var anchors = new[] { new MapAnchor(AnchorKind.TireTree, 3, 1) };
        Map.Load(MapFixture.Layout(new[] { MapFixture.Row(3, 1, lockType, cost: 50) }), anchors, extra: (scene, map) =>
        {
            Content.Scrap.DropPoolTemplates.Build();
            if (settings is null) AreaBuilders.Build(scene, map, anchors);
            else
            {
                // Custom settings bypass AreaBuilders, so this branch clears the placeholder,
                // links the cell and hooks up the unlock event by hand.
                var cell = map!.GetComponentsInChildren<BlockLinker>(includeInactive: true).First(l => l.X == 3 && l.Y == 1);
                AreaBuilders.RemovePlaceholder(cell.Transform);
                var built = TireTreeTemplates.Build(TireTreeTemplates.Name, cell.Transform, settings);
                built._blockLinker = cell;
                cell.SetUnlockEvent(built.OnUnlocked);
            }
        });
        Pointer = new DragPointer(Map.Game.Host.InputSource);
        Map.Game.Host.InputSource = Pointer;
        // Single throws unless exactly one stand exists, and inactive ones count, so a stand that
        // is switched off is still found.
        Stand = EngineObject.FindObjectsByType<TireTreeGroupController>(includeInactive: true).Single();
        Map.Step(2);
        Place(Away);
    }

    public MapFixture Map { get; }
    public DragPointer Pointer { get; }
    public TireTreeGroupController Stand { get; }
    public ShakeTireGameController Game => Stand.Game!;
    public TireTreeController Tree => Game.TireTree!;
    public CharacterNavigator Player => Map.Player!;

    public void Dispose() => Map.Dispose();

    /// <summary>
    /// Moves the agent and the transform together, so neither is left at the old position.
    /// </summary>
    public void Place(Vector3 at)
    {
        Player.Agent.Warp(at);
        Player.Transform.Position = at;
    }

    /// <summary>Walks in and steps until the player stands at its spot.</summary>
    public void EnterAndWaitForSpot()
    {
        Place(Inside);
        Map.RunUntil(() => Stand.IsGameRunning && !Player.IsNavigating && Game.Gauge!.GameObject.ActiveSelf);
    }

    /// <summary>A swipe of <paramref name="dx"/> pixels in one press, then a release.</summary>
    public void Swipe(float dx)
    {
        // With dx = 200 the pointer goes from x 300 to 400, then 500, while y stays at 600.
        var from = new Vector2(300, 600);
        Pointer.Press(from);
        Map.Step();
        Pointer.MoveTo(from + new Vector2(dx * 0.5f, 0));
        Map.Step();
        Pointer.MoveTo(from + new Vector2(dx, 0));
        // A release during the shake would go unseen, leaving the press's direction set.
        Map.StepSeconds(0.6);
        Pointer.Release();
        Map.Step();
    }
}
