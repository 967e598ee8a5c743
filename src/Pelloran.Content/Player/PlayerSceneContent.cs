using System.Numerics;
using Pelloran.City;
using Pelloran.Content.Hud;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Scrap;
using Pelloran.Services;

namespace Pelloran.Content.Player;

/// <summary>
/// The player's part of the game scene: cameras and their rig, the player with its touch input, the HUD, the
/// level-up pools, and (until the islands arrive) a 3×3 stand-in ground with a placeholder pile on the east plate.
/// </summary>
public static class PlayerSceneContent
{
    public const float FieldOfView = 40f;
    /// <summary>A portrait window widens the view until this much shows across, so the neighbouring cells and their locks stay in sight.</summary>
    public const float MinHorizontalFieldOfView = 36f;
    public const float DefaultBlendTime = 0.8f;
    /// <summary>A drag is start minus finger; for cameras looking along +z, 180 turns it onto the camera's axes.</summary>
    public const float DragTurn = 180f;
    public const float PlateSize = 10f;
    public static readonly Color PlateColor = new(0.55f, 0.6f, 0.5f);
    public static readonly Color BridgeColor = new(0.5f, 0.56f, 0.66f);
    public static readonly Color PileColor = new(0.45f, 0.4f, 0.36f);
    public static readonly Vector3 PilePosition = new(10f, 0f, 0f);
    public const float PileSize = 1.6f;
    /// <summary>The hit area reaches into the pile, so a hammer swung at its face lands inside.</summary>
    public static readonly Vector3 HitAreaCentre = new(10f - PileSize / 2 - 1.25f + 1.0f, 1f, 0f);
    public static readonly Vector3 HitAreaSize = new(2.5f, 2f, 2.5f);

    /// <summary>Adds the player's part to a scene being built.</summary>
    /// <param name="standInGround">False where the world map is the ground.</param>
    public static CharacterNavigator Build(Scene scene, Vector3? start = null, bool standInGround = true)
    {
        VehicleTemplates.RegisterCars();
        var startAt = start ?? Vector3.Zero;

        if (standInGround) BuildGround();

        var player = EngineObject.Instantiate(PlayerTemplates.Player, startAt, Quaternion.Identity);
        var navigator = player.GetComponent<CharacterNavigator>()!;

        BuildCameras(navigator, startAt);

        var controllerObject = new GameObject("PlayerController");
        var controller = controllerObject.AddComponent<PlayerController>();
        controller._player = navigator;
        controller._rot = DragTurn;
        controllerObject.AddComponent<AutoInterStarter>().Controller = controller;

        HudBuilder.Build(out var popupLayer);
        BuildLevelUpPools(popupLayer);
        return navigator;
    }

    private static void BuildCameras(CharacterNavigator player, Vector3 start)
    {
        var mainObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var main = mainObject.AddComponent<Camera>();
        main.FieldOfView = FieldOfView;
        main.MinHorizontalFieldOfView = MinHorizontalFieldOfView;
        var brain = mainObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, DefaultBlendTime);
        mainObject.AddComponent<BillboardEvent>();

        var uiObject = new GameObject("UI Camera");
        var ui = uiObject.AddComponent<Camera>();
        ui.RenderingEnabled = false;

        var rig = new GameObject("PlayerVcam");
        rig.Transform.Position = start;
        var follow = rig.AddComponent<PlayerVcam>();
        follow._player = player;

        var def = Vcam("Default", rig.Transform, new Vector3(0, 26, -27), 34f, active: true);
        var bridge = Vcam("Bridge", rig.Transform, new Vector3(0, 31, -31), 38f, active: false);
        var reward = Vcam("RewardZoom", rig.Transform, new Vector3(0, 3.5f, -5), 27f, active: false);
        var bridgeZoom = Vcam("BridgeZoom", rig.Transform, new Vector3(0, 9, -7), 50f, active: false);
        var zoom = Vcam("PowerUpZoom", rig.Transform, new Vector3(0, 2.2f, 4), 15f, active: false, yaw: 180f);
        if (player.GetComponent<CharacterPowerUp>() is { } powerUp) powerUp._zoomCam = zoom;
        // The brain places the camera in the camera slot; start there too so the first frame is framed.
        mainObject.Transform.SetPositionAndRotation(def.Transform.Position, def.Transform.Rotation);

        var cams = new GameObject("PlayerCamera");
        var pc = cams.AddComponent<PlayerCamera>();
        pc._brain = brain;
        pc._main = main;
        pc._ui = ui;
        pc._vcamSet = new PlayerCamera.VirtualCameraSet { Default = def, Bridge = bridge, RewardZoom = reward, BridgeZoom = bridgeZoom };
    }

    private static VirtualCamera Vcam(string name, Transform rig, Vector3 local, float pitch, bool active, float yaw = 0f)
    {
        var go = new GameObject(name, rig);
        go.Transform.LocalPosition = local;
        go.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        var v = go.AddComponent<VirtualCamera>();
        v.FieldOfView = FieldOfView;
        v.Priority = VirtualCamera.DefaultPriority;
        go.SetActive(active);
        return v;
    }

    private static void BuildGround()
    {
        var ground = new GameObject("StandInGround");
        for (var y = -1; y <= 1; y++)
        for (var x = -1; x <= 1; x++)
        {
            var kind = x == 0 && y == 1 ? BlockType.FerryBridge : BlockType.Block;
            var plate = new GameObject($"Plate_{x}_{y}", ground.Transform);
            plate.Transform.Position = new Vector3(x * PlateSize, 0, y * PlateSize);
            Shapes.Box("Top", plate.Transform, new Vector3(0, -0.1f, 0), new Vector3(PlateSize - 0.04f, 0.2f, PlateSize - 0.04f), kind == BlockType.FerryBridge ? BridgeColor : PlateColor);
            var surface = plate.AddComponent<NavSurface>();
            surface.Center = new Vector3(0, -0.1f, 0);
            surface.Size = new Vector3(PlateSize, 0.2f, PlateSize);
            var trigger = plate.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Center = new Vector3(0, 1f, 0);
            trigger.Size = new Vector3(PlateSize, 2f, PlateSize);
            var block = plate.AddComponent<StandInPlate>();
            block._kind = kind;
            block._x = x;
            block._y = y;
        }

        // A yard on the east plate, open from the start, its middle pile at the pile position.
        Scrap.ScrapSceneContent.StandInYard(ground.Transform, PilePosition);
    }

    // Pool blocks come from templates, so a pool can copy its first block when every one is in use.
    private static readonly Template LevelBlock3D = new("LvUpBlock", () =>
    {
        var go = new GameObject("LvUpBlock");
        Shapes.Box("LvUpBlockMesh", go.Transform, Vector3.Zero, new Vector3(0.8f), HudBuilder.LevelGreen);
        return go;
    });

    private static readonly Template LevelBlock2D = new("LvUpBlock2D", () =>
    {
        var go = new GameObject("LvUpBlock2D") { Layer = "UI" };
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(HudLayout.Px(48), HudLayout.Px(48));
        Ui.Image(rect, HudBuilder.LevelGreen, raycastTarget: false);
        return go;
    });

    private static void BuildLevelUpPools(RectTransform popupLayer)
    {
        var popupper = new GameObject("LvUpBlockPopupper");
        var parent3D = new GameObject("LvUpBlocks");
        var cube = EngineObject.Instantiate(LevelBlock3D, parent3D.Transform);
        var image = EngineObject.Instantiate(LevelBlock2D, popupLayer.Transform).GetComponent<Image>()!;
        var c = popupper.AddComponent<LvUpBlockPopupper>();
        c._block3D = new LvUpBlockPopupper.Block3D { _parent = parent3D.Transform, _blocks = new[] { cube } };
        c._block2D = new LvUpBlockPopupper.Block2D { _parent = popupLayer, _blocks = new[] { image } };
    }
}
