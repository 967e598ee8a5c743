/*
 * Builds the window wash in code: scenery, trigger zones, lorry, overlay and driver animations.
 * BuildOnCell is the way in for a map cell: it places the deck as a decoration, loads the
 * settings, calls Build for the working stand and returns the stand's OnUnlock for the caller to
 * run. Build wires the pad, a hidden lorry and the overlay into WindowWashController, and Truck
 * wires the lorry's car, game and customer controllers. Positions are block-local constants, which
 * Truck converts to its own root, so the lorry, grime, splats, touch plane and cameras line up
 * only while these constants stay in step.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Minigames;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Minigames;

/// <summary>
/// The window wash on its cell, block-local (origin at the cell centre, +x east to the road, +z north): a concrete
/// deck with a lorry on it, its windscreen over the pad at the deck's south side.
/// </summary>
public static class WindowWashTemplates
{
    /// <summary>
    /// The centre sits at half the height (1.2 of 2.4), so the deck's top is at y 2.4 and other
    /// code here uses DeckSize.Y as the surface height. Its south edge is at z 2.3 - 2.7 = -0.4.
    /// </summary>
    public static readonly Vector3 DeckAt = new(-0.5f, 1.2f, 2.3f);
    public static readonly Vector3 DeckSize = new(6, 2.4f, 5.4f);
    public static readonly Vector3 AreaAt = new(-0.5f, 1, -3.2f);
    public static readonly Vector3 AreaSize = new(3, 2, 2.2f);
    public static readonly Vector3 PadAt = new(-0.5f, 0, -3.2f);
    public static readonly Vector3 PadSize = new(1.6f, 2, 1.4f);
    public static readonly Vector3 TruckAt = new(-0.5f, 0, 2.3f);
    public static readonly Vector2 WindowSize = new(2.3f, 1.6f);
    public static readonly Vector3 WindowCentre = new(-0.5f, 6.2f, 0);
    /// <summary>
    /// Depths in front of the cab, more negative being nearer the pad. The gaps keep the layers
    /// from flickering through each other; a splat, 0.06 deep, reaches from -0.09 back to the grime
    /// at -0.03.
    /// </summary>
    public const float GlassZ = -0.01f, DirtZ = -0.03f, PatchZ = -0.06f;
    /// <summary>
    /// Matches the window's proportions at 160 pixels a unit (2.3 x 160 = 368, 1.6 x 160 = 256), so
    /// a wiped spot isn't stretched; change it together with WindowSize.
    /// </summary>
    public const int DirtWidth = 368, DirtHeight = 256;
    public static readonly Vector3 PatchSize = new(0.36f, 0.36f, 0.06f);
    /// <summary>
    /// Offsets from the window's centre. With half a patch added, the outermost reach 1.03 across
    /// and 0.68 up, inside the window's half size of 1.15 by 0.8.
    /// </summary>
    public static readonly Vector2[] PatchOffsets =
    {
        new(-0.8f, 0.5f), new(-0.25f, 0.5f), new(0.3f, 0.5f), new(0.85f, 0.5f),
        new(-0.55f, 0f), new(0.05f, 0f), new(0.65f, 0f),
        new(-0.85f, -0.5f), new(-0.2f, -0.5f), new(0.45f, -0.5f),
    };
    /// <summary>
    /// Lies between the game camera (z -5) and the washer (z -1.6), so a ray from that camera meets
    /// this plane before the gun or the glass.
    /// </summary>
    public static readonly Vector3 TouchAt = new(-0.5f, 6.2f, -2.4f);
    public static readonly Vector2 TouchSize = new(8, 6);
    public static readonly Vector3 WasherAt = new(-0.5f, 6.2f, -1.6f);
    public const float NozzleZ = -1.2f;
    public static readonly Vector3 GameCameraAt = new(-0.5f, 6.2f, -5.0f);
    public const float CameraFov = 50f;
    public static readonly Vector3 DriverHead = new(-0.5f, 6.0f, 0.8f);
    public static readonly Vector3 DriverCameraAt = new(0.4f, 6.8f, -3.4f);
    public static readonly Vector3 DriverCameraLooks = new(-0.5f, 6.8f, 0.6f);
    public const float DriverCameraFov = 40f;
    public static readonly Vector3 PopupAt = new(-0.5f, 6.0f, -0.5f);
    /// <summary>
    /// The cab's bottom is the deck's top plus a wheel's diameter, 2.4 + 1.2 = 3.6, and the
    /// window's span from 5.4 to 7.0 has to stay between bottom and top, or the grille or visor
    /// gets a negative height.
    /// </summary>
    public const float CabBottom = 3.6f, CabTop = 7.4f, CabWidth = 2.8f, CabDepth = 2.6f;
    public const float WheelRadius = 0.6f;

    public static readonly Color Concrete = new(0.66f, 0.66f, 0.64f);
    public static readonly Color EdgeYellow = new(1f, 0.82f, 0.1f);
    public static readonly Color EdgeBlack = new(0.1f, 0.1f, 0.1f);
    public static readonly Color CabOrange = new(0.95f, 0.5f, 0.12f);
    public static readonly Color CargoWhite = new(0.94f, 0.94f, 0.92f);
    public static readonly Color GlassBlue = new(0.7f, 0.85f, 0.95f, 0.5f);
    public static readonly Color Grime = new(0.42f, 0.38f, 0.32f);
    public static readonly Color SplatBrown = new(0.28f, 0.2f, 0.12f);
    public static readonly Color WasherYellow = new(1f, 0.84f, 0.1f);
    public const int GrimeSeed = 9;

    /// <summary>A fresh windscreen grime to wipe.</summary>
    public static Texture2D GrimeTexture() => MudTexture.Build("WindowGrime", DirtWidth, DirtHeight, Grime, 0.06f, 0.85f, 0.95f, GrimeSeed);

    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var look = new Template("WindowWashDeck", Deck);
        var deck = EngineObject.Instantiate(look, cell.Transform);
        deck.AddComponent<DecorationLinker>().Setup(cell, look);
        var stand = Build("WindowWash", cell.Transform, WashAssets.LoadWindowWash());
        stand._blockLinker = cell;
        return stand.OnUnlock;
    }

    public static WindowWashController Build(string name, Transform parent, WindowWashNavSettings settings)
    {
        var root = new GameObject(name, parent);
        var stand = root.AddComponent<WindowWashController>();
        stand._windowWashNavSettings = settings;

        // Never hidden, so the player standing in it is not dropped out of the area when a truck leaves.
        var area = PlayerShapes.Node("Area", root.Transform, AreaAt);
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.IsTrigger = true;
        areaBox.Size = AreaSize;
        area.AddComponent<AreaDetector>()._area = AreaType.WindowWash;

        var content = PlayerShapes.Node("Content", root.Transform, Vector3.Zero);
        stand._content = content;
        var pad = PlayerShapes.Node("EnterPad", content.Transform, PadAt);
        var padBox = pad.AddComponent<BoxCollider>();
        padBox.IsTrigger = true;
        // PadAt lies on the ground, so the box is raised by half its height to span y 0 to 2.
        // AreaAt already carries that 1 in its own y.
        padBox.Center = new Vector3(0, 1, 0);
        padBox.Size = PadSize;
        stand._enterCollider = padBox;
        CarWashStandTemplates.Ring(pad.Transform, "WINDOW WASH");

        var truck = EngineObject.Instantiate(new Template("WindowWashTruck", Truck), root.Transform);
        truck.SetActive(false);
        stand._carTemplate = truck.GetComponent<WindowWashCarController>();
        stand._ui = WindowWashUiTemplate.Build(root.Transform);
        return stand;
    }

    /// <summary>The wash deck, its ramp and sign: a decoration that grows in when the block opens.</summary>
    public static GameObject Deck()
    {
        var go = new GameObject("WindowWashDeck");
        // Twelve edge blocks of 0.5 fill exactly this box's 6 units of width, from x -3.5 to 2.5,
        // so a change of DeckSize.X needs a new count below.
        PlayerShapes.Box("Deck", go.Transform, DeckAt, DeckSize, Concrete);
        // Yellow and black blocks along the deck's south edge, where the player stands.
        for (var i = 0; i < 12; i++)
            PlayerShapes.Box("Edge", go.Transform, new Vector3(DeckAt.X - DeckSize.X * 0.5f + 0.25f + i * 0.5f, DeckSize.Y + 0.03f, DeckAt.Z - DeckSize.Z * 0.5f + 0.12f),
                new Vector3(0.5f, 0.06f, 0.24f), i % 2 == 0 ? EdgeYellow : EdgeBlack);
        var ramp = PlayerShapes.Box("Ramp", go.Transform, new Vector3(DeckAt.X - DeckSize.X * 0.5f - 1.4f, 1.1f, DeckAt.Z), new Vector3(3.2f, 0.2f, 3.2f), Concrete);
        ramp.Transform.LocalEulerAngles = new Vector3(0, 0, -40);
        var obstacle = PlayerShapes.Node("Obstacle", go.Transform, new Vector3(DeckAt.X - 1.2f, 1.2f, DeckAt.Z)).AddComponent<NavObstacle>();
        // Wider than the deck so that it reaches over the ramp's side as well: centred at x -1.7
        // with 8.6 of width, it blocks from -6.0 to 2.6.
        obstacle.Size = new Vector3(DeckSize.X + 2.6f, 2.4f, DeckSize.Z);
        var sign = PlayerShapes.Node("Sign", go.Transform, new Vector3(2.9f, 0, -1.2f));
        PlayerShapes.Box("Post", sign.Transform, new Vector3(0, 1.3f, 0), new Vector3(0.15f, 2.6f, 0.15f), EdgeBlack);
        PlayerShapes.Box("Board", sign.Transform, new Vector3(0, 2.9f, 0), new Vector3(2.8f, 0.8f, 0.12f), new Color(0.15f, 0.45f, 0.8f));
        City.Shapes.Label("Title", sign.Transform, new Vector3(0, 2.9f, -0.12f), "WINDOW WASH", 0.5f, Color.White);
        return go;
    }

    /// <summary>A lorry on the deck facing the pad, its windscreen filthy; root on the ground, positions relative to it.</summary>
    private static GameObject Truck()
    {
        var root = new GameObject("WindowWashTruck");
        root.Transform.LocalPosition = TruckAt;
        var car = root.AddComponent<WindowWashCarController>();
        var game = root.AddComponent<WindowWashGameController>();
        car._gameController = game;
        // Turns a block-local point into one relative to the truck's root: WindowCentre (-0.5,
        // 6.2, 0) becomes (0, 6.2, -2.3). Children of the root or of Body, which sits at its
        // origin, need it; parts of the washer are already relative to the washer.
        Vector3 L(Vector3 blockLocal) => blockLocal - TruckAt;

        var body = PlayerShapes.Node("Body", root.Transform, Vector3.Zero);
        var cabMid = L(new Vector3(-0.5f, (CabBottom + CabTop) * 0.5f, CabDepth * 0.5f));
        var half = new Vector3(CabWidth * 0.5f, (CabTop - CabBottom) * 0.5f, CabDepth * 0.5f);
        // The cab is walls around the driver: back, roof, floor, sides, and a front with the windscreen's hole.
        PlayerShapes.Box("CabBack", body.Transform, cabMid + new Vector3(0, 0, half.Z - 0.05f), new Vector3(CabWidth, half.Y * 2, 0.1f), CabOrange);
        PlayerShapes.Box("CabRoof", body.Transform, cabMid + new Vector3(0, half.Y - 0.05f, 0), new Vector3(CabWidth, 0.1f, CabDepth), CabOrange);
        PlayerShapes.Box("CabFloor", body.Transform, cabMid - new Vector3(0, half.Y - 0.05f, 0), new Vector3(CabWidth, 0.1f, CabDepth), CabOrange);
        foreach (var s in new[] { -1f, 1f })
            PlayerShapes.Box("CabSide", body.Transform, cabMid + new Vector3(s * (half.X - 0.05f), 0, 0), new Vector3(0.1f, half.Y * 2, CabDepth), CabOrange);
        var winBottom = WindowCentre.Y - WindowSize.Y * 0.5f;
        var winTop = WindowCentre.Y + WindowSize.Y * 0.5f;
        // Half the front's 0.1 thickness, so its face lies at z 0 and the glass at -0.01 stays
        // just ahead of it.
        var frontZ = 0.05f;
        PlayerShapes.Box("Grille", body.Transform, L(new Vector3(-0.5f, (CabBottom + winBottom) * 0.5f, frontZ)), new Vector3(CabWidth, winBottom - CabBottom, 0.1f), CabOrange);
        PlayerShapes.Box("Visor", body.Transform, L(new Vector3(-0.5f, (winTop + CabTop) * 0.5f, frontZ)), new Vector3(CabWidth, CabTop - winTop, 0.1f), CabOrange);
        // What the window leaves over on each side: (2.8 - 2.3) / 2 = 0.25. Pillar centres then
        // fall at 1.275 either side, and their outer edges at 1.4 meet the cab's.
        var pillar = (CabWidth - WindowSize.X) * 0.5f;
        foreach (var s in new[] { -1f, 1f })
            PlayerShapes.Box("Pillar", body.Transform, L(new Vector3(-0.5f + s * (WindowSize.X + pillar) * 0.5f, WindowCentre.Y, frontZ)), new Vector3(pillar, WindowSize.Y, 0.1f), CabOrange);
        foreach (var s in new[] { -1f, 1f })
            PlayerShapes.Sphere("Headlight", body.Transform, L(new Vector3(-0.5f + s * 1.0f, CabBottom + 0.45f, -0.02f)), 0.18f, new Color(1f, 0.95f, 0.7f));
        PlayerShapes.Box("Cargo", body.Transform, L(new Vector3(-0.5f, 6.0f, CabDepth + 0.2f + 2.0f)), new Vector3(3.0f, 4.8f, 4.0f), CargoWhite);
        foreach (var z in new[] { 0.9f, 3.6f, 4.9f })
        foreach (var s in new[] { -1f, 1f })
        {
            var wheel = PlayerShapes.Shape("Wheel", body.Transform, PrimitiveType.Cylinder, L(new Vector3(-0.5f + s * 1.25f, DeckSize.Y + WheelRadius, z)),
                new Vector3(WheelRadius * 2, 0.2f, WheelRadius * 2), CarModels.Tire);
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        var enter = PlayerShapes.Node("CabCollider", root.Transform, cabMid).AddComponent<BoxCollider>();
        // A box over the whole cab, 2.8 by 3.8 by 2.6. It isn't made a trigger here, unlike the
        // pad that the stand holds in its own _enterCollider.
        enter.Size = half * 2;
        car._enterCollider = enter;

        // The windscreen: clear glass, the grime over it, and the splats over that.
        var window = PlayerShapes.Shape("Window", root.Transform, PrimitiveType.Quad, L(WindowCentre + new Vector3(0, 0, GlassZ)), new Vector3(WindowSize.X, WindowSize.Y, 1), GlassBlue);
        var dirt = new GameObject(WindowWashGameController.DirtyWindowName, root.Transform);
        dirt.Transform.LocalPosition = L(WindowCentre + new Vector3(0, 0, DirtZ));
        dirt.Transform.LocalScale = new Vector3(WindowSize.X, WindowSize.Y, 1);
        var dirtRenderer = dirt.AddComponent<MeshRenderer>();
        dirtRenderer.Primitive = PrimitiveType.Quad;
        var grime = GrimeTexture();
        dirtRenderer.Material = new Material("DirtyWindow") { Transparent = true, MainTexture = grime };
        dirt.AddComponent<MeshCollider>().SharedMesh = Mesh.Primitive(PrimitiveType.Quad);
        // The texture was made for this lorry alone; the root's OwnedTexture and the material
        // point at the same object.
        root.AddComponent<OwnedTexture>().Texture = grime;
        game._dirtySkinnedMeshRenderer = dirtRenderer;
        for (var i = 0; i < PatchOffsets.Length; i++)
        {
            var o = PatchOffsets[i];
            var patch = PlayerShapes.Box(WindowWashGameController.WindowColliderName, root.Transform,
                L(WindowCentre + new Vector3(o.X, o.Y, PatchZ)), PatchSize, SplatBrown);
            patch.GameObject.AddComponent<BoxCollider>();
            game._windowColliders.Add(patch.GameObject);
        }

        // The washer, its touch plane and the game's camera.
        var touch = PlayerShapes.Node(WindowWashGameController.TouchColliderName, root.Transform, L(TouchAt));
        touch.Transform.LocalScale = new Vector3(TouchSize.X, TouchSize.Y, 1);
        touch.AddComponent<MeshCollider>().SharedMesh = Mesh.Primitive(PrimitiveType.Quad);
        var washer = PlayerShapes.Node("PressureWasher", root.Transform, L(WasherAt));
        PlayerShapes.Box("Gun", washer.Transform, new Vector3(0, -0.12f, -0.05f), new Vector3(0.16f, 0.28f, 0.5f), WasherYellow);
        PlayerShapes.Box("Grip", washer.Transform, new Vector3(0, -0.32f, -0.18f), new Vector3(0.12f, 0.3f, 0.12f), EdgeBlack);
        var lance = PlayerShapes.Cylinder("Lance", washer.Transform, new Vector3(0, 0, 0.22f), 0.03f, 0.45f, EdgeBlack);
        lance.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // NozzleZ is block-local, so the washer's own z comes off: -1.2 + 1.6 = 0.4 ahead of the
        // gun's origin.
        var nozzle = PlayerShapes.Node("Nozzle", washer.Transform, new Vector3(0, 0, NozzleZ - WasherAt.Z));
        game._pressureWasherParent = washer.Transform;
        game._pressureWasherCollider = nozzle.Transform;
        var spray = WashEffects.Spray("Spray", nozzle.Transform, Vector3.Zero, Vector3.UnitZ, 10f);
        // The grime is 1.17 from the nozzle. The spray's standard speed of 3 to 4 over 0.2 to 0.3
        // s covers only 0.6 to 1.2; at 5 to 6 it covers 1.0 to 1.8 and gets there.
        spray.StartSpeed = new FloatRange(5f, 6f);
        spray.GameObject.SetActive(false);
        game._pressureWasherParticle = spray.GameObject;
        var vcam = PlayerShapes.Node("GameVcam", root.Transform, L(GameCameraAt));
        var v = vcam.AddComponent<VirtualCamera>();
        v.FieldOfView = CameraFov;
        vcam.SetActive(false);
        game._vcam = v;

        // The driver, its camera, the coin popup and the effects.
        var driverGo = CarWashStandTemplates.Tinted(CharacterLook.CustomerGreen);
        driverGo.Transform.SetParent(root.Transform, false);
        driverGo.Transform.LocalPosition = L(DriverHead - new Vector3(0, SeatedHeadHeight, 0));
        driverGo.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // A customer figure comes ready to walk and collide. The seated one has to stay where the
        // truck holds it, so its agent is off, and its colliders, inactive children's included,
        // are off too so they don't get in the way of the truck's own.
        driverGo.GetComponent<NavAgent>()!.Enabled = false;
        foreach (var c in driverGo.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        var driver = driverGo.AddComponent<WindowWashCustomerController>();
        driver._animationPlayer = driverGo.GetComponentInChildren<AnimationPlayer>();
        driver._window = window.GameObject;
        driver._driveIdleClip = DriveIdle;
        driver._payClip = Pay;
        driver._turnHeadClip = TurnHead;
        var driverCam = PlayerShapes.Node("DriverVcam", root.Transform, L(DriverCameraAt));
        // A difference of two points needs no L, as the offset cancels. The view runs along (-0.9,
        // 0, 4), level and slightly across the cab.
        driverCam.Transform.LocalRotation = Rotations.LookRotation(DriverCameraLooks - DriverCameraAt, Vector3.UnitY);
        var dv = driverCam.AddComponent<VirtualCamera>();
        dv.FieldOfView = DriverCameraFov;
        driverCam.SetActive(false);
        driver._vCam = dv;
        car._customerController = driver;
        car._sellPopupper = SellPopupTemplate.Place(root.Transform, L(PopupAt));
        car._gold = WashEffects.GoldDiscs;
        car._popEffect = WashEffects.WhitePuff;
        return root;
    }

    /// <summary>How far above the feet a seated driver's head is (the standing head, less the folded legs' drop).</summary>
    public const float SeatedHeadHeight = 1.68f;

    /// <summary>Seated: thighs forward, shins down, a slow sway; looped.</summary>
    public static readonly AnimationClip DriveIdle = new("DriveIdle", 2f, true, (t, pose) =>
    {
        // Each of the three clips folds the legs itself, so changing from one to another keeps the
        // driver seated.
        pose.Rotate(CharacterClips.LegL, new Vector3(-90, 0, 0));
        pose.Rotate(CharacterClips.LegR, new Vector3(-90, 0, 0));
        pose.Rotate(CharacterClips.ArmL, new Vector3(-50, 0, 0));
        pose.Rotate(CharacterClips.ArmR, new Vector3(-50, 0, 0));
        // Sways 2 degrees each way; the sine is back at 0 at t = 2, so the loop closes without a
        // jump.
        pose.Rotate(CharacterClips.Body, new Vector3(0, 0, 2f * MathF.Sin(t / 2f * MathF.Tau)));
    });

    /// <summary>A 1-second reach out of the window with the right hand.</summary>
    public static readonly AnimationClip Pay = new("Pay", 1f, false, (t, pose) =>
    {
        // Runs 0, 1, 0 at t = 0, 0.5 and 1, taking the right arm from -50 to -110 degrees and
        // back. The clamp holds the arm at its start pose if t goes past the end.
        var k = MathF.Sin(MathF.PI * Math.Clamp(t, 0, 1));
        pose.Rotate(CharacterClips.LegL, new Vector3(-90, 0, 0));
        pose.Rotate(CharacterClips.LegR, new Vector3(-90, 0, 0));
        pose.Rotate(CharacterClips.ArmL, new Vector3(-50, 0, 0));
        pose.Rotate(CharacterClips.ArmR, new Vector3(-50 - 60 * k, 0, 0));
    });

    /// <summary>The head turning ±40°, as the driver looks about.</summary>
    public static readonly AnimationClip TurnHead = new("TurnHead", 2f, true, (t, pose) =>
    {
        pose.Rotate(CharacterClips.LegL, new Vector3(-90, 0, 0));
        pose.Rotate(CharacterClips.LegR, new Vector3(-90, 0, 0));
        // Turns the Body node, so all that hangs from it goes along: 40 degrees at t = 0.5, -40 at
        // 1.5, and 0 at the loop's ends.
        pose.Rotate(CharacterClips.Body, new Vector3(0, 40f * MathF.Sin(t / 2f * MathF.Tau), 0));
    });
}

/// <summary>The window wash's overlay: gauge "Clean the window", the hint "Drag to spray the dirt" and Cancel.</summary>
public static class WindowWashUiTemplate
{
    public const string Name = "WindowWashUI";
    public const string GaugeLabel = "Clean the window";
    public const string Hint = "Drag to spray the dirt";

    public static WindowWashUI Build(Transform? parent)
    {
        // The gauge, hint and button come back hidden, so the component added to the canvas object
        // is given references to them rather than having to search for inactive children.
        var parts = WashOverlay.Build(Name, GaugeLabel, Hint, parent);
        var ui = parts.Canvas.GameObject.AddComponent<WindowWashUI>();
        ui._uiGaugeController = parts.Gauge;
        ui._windowWashTutorial = parts.Hint;
        ui._closeButton = parts.Close;
        return ui;
    }
}
