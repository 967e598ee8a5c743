using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Minigames;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The tire change stand from its builder on a map of (3,3) and any road cells, a test player and a scripted pointer.</summary>
public sealed class TireChangeRig : IDisposable
{
    public static readonly Vector3 Centre = BlockTemplate.CellCentre(3, 3);
    public static readonly Vector3 OnPad = Centre + TireChangeTemplates.PadAt with { Y = 0 };
    public static readonly Vector3 Away = Centre + new Vector3(3.5f, 0, -3.5f);
    public static readonly Vector2 PressAt = new(270, 300);

    public TireChangeRig(BlockLockType lockType = BlockLockType.Unlock, TireChangeSettings? settings = null,
        IEnumerable<IslandSettings.BlockData>? more = null, Action<TireChangeController>? edit = null)
    {
        Map = new MapFixture(new GameTestHost(services: o => { o.Analytics.WorkerThread = false; o.Haptics.Supported = true; }));
        DataStore.MissionData.Missions.Add(new MissionData.Mission { Type = MissionType.TireChange });
        var anchors = new[] { new MapAnchor(AnchorKind.TireChange, 3, 3) };
        var rows = new List<IslandSettings.BlockData> { MapFixture.Row(3, 3, lockType, cost: 70) };
        if (more is not null) rows.AddRange(more);
        Map.Load(MapFixture.Layout(rows.ToArray()), anchors, extra: (scene, map) =>
        {
            VehicleTemplates.RegisterCars();
            var cell = map!.GetComponentsInChildren<BlockLinker>(includeInactive: true).First(l => l.X == 3 && l.Y == 3);
            AreaBuilders.RemovePlaceholder(cell.Transform);
            var built = TireChangeTemplates.Build(TireChangeTemplates.Name, cell.Transform, settings ?? TireChangeTemplates.Settings());
            built._blockLinker = cell;
            edit?.Invoke(built);
            Cameras();
            cell.SetUnlockEvent(built.OnUnloked);
        });
        Pointer = new DragPointer(Map.Game.Host.InputSource);
        Map.Game.Host.InputSource = Pointer;
        Stand = EngineObject.FindObjectsByType<TireChangeController>(includeInactive: true).Single();
        Map.Step(2);
        Place(Away);
        Map.Step(2);
    }

    public MapFixture Map { get; }
    public DragPointer Pointer { get; }
    public TireChangeController Stand { get; }
    public TireChangeCar Car => Stand.TargetCar!;
    public TireChangeDriver Wrench => Stand.Driver!;
    public TireChangeDriverController Touch => Stand.DriverController!;
    public CharacterNavigator Player => Map.Player!;

    public void Dispose() => Map.Dispose();

    private bool _pressed;

    public CameraBrain Brain { get; private set; } = null!;
    public Camera MainCamera { get; private set; } = null!;
    public VirtualCamera DefaultVcam { get; private set; } = null!;

    // The player's camera set, so the stand's switches go through a brain.
    private void Cameras()
    {
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        MainCamera = main.AddComponent<Camera>();
        MainCamera.FieldOfView = 40f;
        Brain = main.AddComponent<CameraBrain>();
        var def = new GameObject("Default");
        def.Transform.Position = Centre + new Vector3(0, 26, -27);
        def.Transform.LocalEulerAngles = new Vector3(34, 0, 0);
        DefaultVcam = def.AddComponent<VirtualCamera>();
        var pc = new GameObject("PlayerCamera").AddComponent<PlayerCamera>();
        pc._brain = Brain;
        pc._main = MainCamera;
        pc._vcamSet = new PlayerCamera.VirtualCameraSet { Default = DefaultVcam };
    }

    public void Place(Vector3 at)
    {
        Player.Agent.Warp(at);
        Player.Transform.Position = at;
    }

    public IEnumerable<TireChangeNutTarget> NutsOf(TireChangeNutGroup? group) => group!.Nuts;

    /// <summary>Steps until the wrench waits for a drag.</summary>
    public void WaitForWrench() => Map.RunUntil(() => Touch.Driver is not null && Touch.IsActiveAndEnabled);

    /// <summary>The pointer move that carries the wrench's tip by a world offset in x and y.</summary>
    public Vector2 PixelsFor(Vector2 world)
    {
        var k = 2f * Touch.TouchCamera!.OrthographicSize / Screen.Height;
        // The touch camera looks along −z, so screen right is world −x.
        return new Vector2(-world.X, world.Y) * TireChangeDriverController.DragRatio / k;
    }

    /// <summary>Drags the tip onto <paramref name="nut"/> in one press and waits until the stand has tightened it.</summary>
    public void DragOnto(TireChangeNutTarget nut)
    {
        WaitForWrench();
        var tip = Wrench.RayPoint!.Position;
        var to = nut.Transform.Position;
        var move = PixelsFor(new Vector2(to.X - tip.X, to.Y - tip.Y));
        // A release during a nut's spin goes unseen, so the drag stays live and follows the hovering pointer:
        // the next press starts where the last one ended.
        var from = _pressed ? Pointer.Position : PressAt;
        _pressed = true;
        Pointer.Press(from);
        Map.Step();
        for (var i = 1; i <= 4; i++)
        {
            Pointer.MoveTo(from + move * (i / 4f));
            Map.Step();
        }
        Map.Step(2);
        Pointer.Release();
        Map.Step();
        Assert.True(nut.IsFixed, $"nut {nut.Transform.Path} at {nut.Transform.Position} was not taken; tip went {tip} -> {Wrench.RayPoint!.Position}, start {Wrench.StartPosition}");
    }

    /// <summary>Walks in and tightens all eight nuts.</summary>
    public void PlayWhole()
    {
        Place(OnPad);
        WaitForWrench();
        foreach (var nut in NutsOf(Car.NutGroup04)) DragOnto(nut);
        foreach (var nut in NutsOf(Car.NutGroup03)) DragOnto(nut);
    }
}
