/*
 * Builds the car wash game as one inactive object tree: gantry, rollers, nozzles, win trigger,
 * cameras, touch plane and a dirty van. BuildGame creates the parts and stores them in the game
 * controller and the gantry controller; Washer and Nozzle make the repeated pieces, and BuildCar
 * makes the van with its dirt shell. One mud texture, made when the template's factory runs, is
 * shared by the van's material and an OwnedTexture on the root, which destroys it with the root.
 * The overlay is built apart from this by CarWashUiTemplate and wired to its own controller.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Minigames;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Minigames;

/// <summary>
/// The car wash bay: a blue gantry with an overhead roller and two side rollers over a muddy white van. Positions
/// are bay-local: the van's centre on the floor, the gantry travelling +z.
/// </summary>
public static class CarWashTemplates
{
    public const string TouchLayer = "CarWashTouch";
    public const float RollerRadius = 0.3f;
    public const float RollerLength = 3.4f;
    public const float RotateSpeed = 300f;
    public const float SideMaxOffset = 0.9f;
    /// <summary>
    /// With a radius of 0.3 the side rollers reach out to x 3.3, which leaves 0.1 to the inner face
    /// of the gantry legs at 3.4.
    /// </summary>
    public const float SideX = 3.0f;
    /// <summary>
    /// Heights above the floor: the side washers' nodes stand at y 0, so the roller is 2.9 long
    /// with its centre at 1.75.
    /// </summary>
    public const float SideBottom = 0.3f, SideTop = 3.2f;
    public const float VanScale = 1.6f;
    public const float ShellGrow = 0.02f;
    /// <summary>
    /// Used both for the mud texture and for laying out the shell's faces, so the texture and the
    /// mesh coordinates have to change together.
    /// </summary>
    public const int AtlasSize = 512;
    public const float TexelsPerUnit = 40f;
    public const float Gutter = 2f;
    public const float TouchDistance = 12f;
    public static readonly Vector2 TouchSize = new(24, 14);

    public static readonly Vector3 GantryAt = new(0, 0, -4.6f);
    public static readonly Vector3 MovableWasherAt = new(0, 7.6f, 0);
    public static readonly Vector3 MovableWasherSize = new(7, 0.4f, 0.4f);
    /// <summary>
    /// Shares its height of 7.6 with the box on the gantry, otherwise the two would miss each
    /// other. The gantry box's front edge starts at z -4.4 and this trigger's near face is at 4.5,
    /// so they meet after 8.9 units of travel.
    /// </summary>
    public static readonly Vector3 WinTriggerAt = new(0, 7.6f, 4.7f);
    public static readonly Vector3 WinTriggerSize = new(7, 1, 0.4f);
    public static readonly Vector3 MainWasherAt = new(0, 6.8f, 0);
    public static readonly Vector3 StaticCameraAt = new(2.5f, 10.5f, -12.5f);
    public static readonly Vector3 StaticCameraLooks = new(0, 1.8f, 0.5f);
    public const float CameraFov = 50f;
    public static readonly Vector3 FollowOffset = new(3, 6, -7);

    public static readonly Color GantryBlue = new(0.15f, 0.4f, 0.85f);
    public static readonly Color Trim = new(1f, 0.82f, 0.1f);
    public static readonly Color RollerBlue = new(0.35f, 0.6f, 0.95f);
    public static readonly Color NozzleGrey = new(0.3f, 0.32f, 0.36f);
    public static readonly Color Mud = new(0.45f, 0.34f, 0.22f);
    public const float MudSpread = 0.06f;
    public const int MudSeed = 4;

    /// <summary>The van's dirt boxes in model units: body, then cabin.</summary>
    public static IReadOnlyList<(Vector3 Centre, Vector3 Size)> ShellBoxes
    {
        // Read from the car model on each call, so the shell follows the model's body and cabin
        // sizes.
        get
        {
            var body = CarModels.BodyBox(CarType.Car005);
            var cabin = CarModels.CabinBox(CarType.Car005);
            return new[] { (body.Centre, body.Size), (cabin.Centre, cabin.Size) };
        }
    }

    /// <summary>The shell mesh and where each of its faces lies in the atlas.</summary>
    public static Mesh ShellMesh(out List<DirtShell.FaceRect> rects) =>
        DirtShell.Build(CarWashGameController.CarDirtName, ShellBoxes, ShellGrow, VanScale, AtlasSize, TexelsPerUnit, Gutter, out rects);

    /// <summary>The game's template: copied once when the stand opens.</summary>
    public static Template Game(Func<Texture2D> mud) => new("CarWashGame", () => BuildGame(mud()));

    /// <summary>
    /// The texture passed in belongs to the tree built here: the car's material uses it and the
    /// root's OwnedTexture frees it.
    /// </summary>
    private static GameObject BuildGame(Texture2D mud)
    {
        var root = new GameObject("CarWashGame");
        var game = root.AddComponent<CarWashGameController>();
        game._useStaticCamera = true;
        game._touchLayerMask = LayerMask.GetMask(TouchLayer);
        game._carSmokeEffect = WashEffects.WhitePuff;

        var content = PlayerShapes.Node("GameContent", root.Transform, Vector3.Zero);
        game._gameContent = content;

        // The gantry.
        var gantryGo = PlayerShapes.Node("Gantry", content.Transform, GantryAt);
        var gantry = gantryGo.AddComponent<CarWashMovableWasherController>();
        gantry._localMoveDirection = Vector3.UnitZ;
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            PlayerShapes.Box("Leg", gantryGo.Transform, new Vector3(x, 3.9f, 0), new Vector3(0.4f, 7.8f, 0.6f), GantryBlue);
            PlayerShapes.Box("Foot", gantryGo.Transform, new Vector3(x, 0.1f, 0), new Vector3(0.7f, 0.2f, 0.9f), Trim);
        }
        PlayerShapes.Box("Beam", gantryGo.Transform, MovableWasherAt, new Vector3(7.6f, 0.5f, 0.6f), GantryBlue);
        // Centred 0.31 in front of the beam's middle, so it stands 0.03 proud of the beam's face
        // at 0.3 and stays visible.
        PlayerShapes.Box("Trim", gantryGo.Transform, MovableWasherAt + new Vector3(0, -0.28f, -0.31f), new Vector3(7.6f, 0.08f, 0.04f), Trim);
        // This collider rides with the gantry and is what reaches the win trigger. Its name is
        // taken from the game controller's constant.
        var movable = PlayerShapes.Node(CarWashGameController.MovableWasherName, gantryGo.Transform, MovableWasherAt);
        movable.AddComponent<BoxCollider>().Size = MovableWasherSize;

        // The overhead washer and its nozzles.
        var main = Washer("OverheadWasher", gantryGo.Transform, MainWasherAt, Vector3.UnitX, RollerLength, 0, Vector3.Zero);
        // The overhead washer was given a zero offset and a zero direction, so unlike the side
        // washers it has no sideways push.
        game._mainWasher = main;
        // Seven nozzles from x -1.5 to 1.5 in steps of 0.5, set 0.35 below the axis so they clear
        // the roller's radius of 0.3.
        for (var i = 0; i < 7; i++)
            game._mainWashers.Add(Nozzle("MainNozzle", main.Transform, new Vector3(-1.5f + 0.5f * i, -0.35f, 0), -Vector3.UnitY));
        // Three pairs tilted 45 degrees down, one of each pair facing along the travel and one
        // against it. Both kinds go into _frontWashers, which ends up with six entries.
        foreach (var x in new[] { -1f, 0f, 1f })
        {
            game._frontWashers.Add(Nozzle("FrontNozzle", main.Transform, new Vector3(x, 0, 0.35f), new Vector3(0, -1, 1)));
            game._frontWashers.Add(Nozzle("BackNozzle", main.Transform, new Vector3(x, 0, -0.35f), new Vector3(0, -1, -1)));
        }
        // Only a marker, despite its name: no collider is added. Its forward axis points straight
        // down, so +z has to serve as the up vector.
        var bottom = PlayerShapes.Node("BottomCollider", main.Transform, new Vector3(0, 0, 0.35f));
        bottom.Transform.LocalRotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        game._bottomCollider = bottom.Transform;
        main._particleSystem = WashEffects.Spray("Spray", main.Transform, new Vector3(0, -0.3f, 0), -Vector3.UnitY, 30f).GameObject;

        // The side washers, pushed in as the roller comes down.
        var left = Washer("LeftWasher", gantryGo.Transform, new Vector3(-SideX, 0, 0), Vector3.UnitY, SideTop - SideBottom, SideMaxOffset, Vector3.UnitX);
        // Mirrors the left washer: it starts at +x and is pushed towards -x, so both close in on
        // the van.
        var right = Washer("RightWasher", gantryGo.Transform, new Vector3(SideX, 0, 0), Vector3.UnitY, SideTop - SideBottom, SideMaxOffset, -Vector3.UnitX);
        foreach (var (washer, inward) in new[] { (left, 1f), (right, -1f) })
        {
            // Five nozzles at heights 0.7 to 2.7, within the roller's 0.3 to 3.2. The factor
            // inward flips position and direction, so one loop serves both sides; the spray sits
            // level with the middle nozzle at 1.7.
            for (var i = 0; i < 5; i++)
                game._sideWashers.Add(Nozzle("SideNozzle", washer.Transform, new Vector3(inward * 0.35f, 0.7f + 0.5f * i, 0), new Vector3(inward, 0, 0)));
            washer._particleSystem = WashEffects.Spray("Spray", washer.Transform, new Vector3(inward * 0.35f, 1.7f, 0), new Vector3(inward, 0, 0), 35f).GameObject;
        }
        game._leftWasher = left;
        game._rightWasher = right;
        gantry._mainWasher = main;
        gantry._leftWasher = left;
        gantry._rightWasher = right;
        game._movableWasherController = gantry;

        // The win trigger at the far end of the travel.
        var win = PlayerShapes.Node("WinTrigger", content.Transform, WinTriggerAt);
        var winBox = win.AddComponent<BoxCollider>();
        winBox.Size = WinTriggerSize;
        winBox.IsTrigger = true;
        game._winColliderController = win.AddComponent<CarWashColliderController>();

        // The cameras, and the touch plane square to the static one.
        var staticCam = PlayerShapes.Node("StaticGameVcam", root.Transform, StaticCameraAt);
        // Kept for the touch plane below, which needs the same direction to lie square to this
        // camera.
        var look = StaticCameraLooks - StaticCameraAt;
        staticCam.Transform.LocalRotation = Rotations.LookRotation(look, Vector3.UnitY);
        var sv = staticCam.AddComponent<VirtualCamera>();
        sv.FieldOfView = CameraFov;
        staticCam.SetActive(false);
        game._staticGameVcam = sv;

        // Starts exactly where following the gantry would put it, (3, 6, -11.6), so it need not
        // travel there first. Changing GantryAt or FollowOffset keeps this true.
        var followCam = PlayerShapes.Node("GameVcam", root.Transform, FollowOffset + GantryAt);
        var fv = followCam.AddComponent<VirtualCamera>();
        fv.FieldOfView = CameraFov;
        fv.Follow = gantryGo.Transform;
        fv.FollowOffset = FollowOffset;
        fv.LookAt = main.Transform;
        followCam.SetActive(false);
        game._gameVcam = fv;

        // The look vector is about 15.8 long, so at 12 the plane lies between the camera and the
        // point it looks at. If the field of view of 50 is vertical, the view there is about 11.2
        // high, which the plane's 14 covers with room to spare.
        var touch = PlayerShapes.Node("TouchPlane", content.Transform, StaticCameraAt + Vector3.Normalize(look) * TouchDistance);
        // Has to be the layer that _touchLayerMask was made from, or touches filtered by that mask
        // would miss the plane.
        touch.Layer = TouchLayer;
        touch.Transform.LocalRotation = Rotations.LookRotation(look, Vector3.UnitY);
        touch.Transform.LocalScale = new Vector3(TouchSize.X, TouchSize.Y, 1);
        touch.AddComponent<MeshCollider>().SharedMesh = Mesh.Primitive(PrimitiveType.Quad);

        // The car, copied for every wash.
        var carTemplate = new Template("CarWashCar", () => BuildCar(mud));
        var car = EngineObject.Instantiate(carTemplate, root.Transform);
        // Kept inactive because it is only the pattern for later cars. It hangs on the root, not
        // on GameContent.
        car.SetActive(false);
        game._carTemplate = car.GetComponent<CarWashCarController>();

        // Ties the mud texture's life to this root; anything that still draws with the texture
        // must not outlive it.
        root.AddComponent<OwnedTexture>().Texture = mud;
        root.SetActive(false);
        return root;
    }

    /// <summary>The dirty white van at its wash scale with the shell over it.</summary>
    private static GameObject BuildCar(Texture2D mud)
    {
        var root = new GameObject("CarWashCar");
        var controller = root.AddComponent<CarWashCarController>();
        var van = CarModels.Build(CarType.Car005, CarVariant.Resource);
        van.Transform.SetParent(root.Transform, false);
        van.Transform.LocalScale = new Vector3(VanScale);
        // A wheel the model lacks is skipped, so _wheels can hold fewer than four entries.
        foreach (var wheel in new[] { CarModels.FrontLeft, CarModels.FrontRight, CarModels.RearRight, CarModels.RearLeft })
            if (van.Transform.Find(wheel) is { } w) controller._wheels.Add(w.GameObject);

        // A child of the van, so the van's scale of 1.6 enlarges the shell too and its boxes can
        // stay in model units.
        var shell = new GameObject(CarWashGameController.CarDirtName, van.Transform);
        var mesh = ShellMesh(out _);
        var renderer = shell.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Transparent, so the white paint shows through wherever the mud's alpha is low.
        var material = new Material("CarDirt") { Transparent = true };
        material.MainTexture = mud;
        renderer.SharedMaterial = material;
        // The same mesh as the renderer, so a hit on the collider lies on the drawn dirt and its
        // texture coordinates match the atlas.
        shell.AddComponent<MeshCollider>().SharedMesh = mesh;
        controller._dirtySkinnedMeshRenderer = renderer;
        return root;
    }

    /// <summary>A mud texture for one bay; every car's dirt copies it.</summary>
    public static Texture2D MudAtlas() => MudTexture.Build("CarWashMud", AtlasSize, AtlasSize, Mud, MudSpread, 0.9f, 1f, MudSeed);

    /// <summary>
    /// Nests three levels so that the motions do not mix: the outer node carries the washer's
    /// position, the Roller node spins, and the brush only holds its fixed tilt. The axis is
    /// expected to be +x for the overhead roller or +y for a side one.
    /// </summary>
    private static CarWashWasherController Washer(string name, Transform parent, Vector3 at, Vector3 axis, float length, float maxOffset, Vector3 moveDirection)
    {
        var go = PlayerShapes.Node(name, parent, at);
        var washer = go.AddComponent<CarWashWasherController>();
        washer._maxOffset = maxOffset;
        washer._localMoveDirection = moveDirection;
        // An upright roller is lifted from its node on the floor: 0.3 + 2.9 / 2 = 1.75. A lying
        // one is centred on its node.
        var centre = axis == Vector3.UnitY ? new Vector3(0, SideBottom + length * 0.5f, 0) : Vector3.Zero;
        var spin = PlayerShapes.Node("Roller", go.Transform, centre);
        // Turns the node's z axis onto the roller's axis. The up vector must not be parallel to
        // it, so an upright roller takes +z.
        spin.Transform.LocalRotation = Rotations.LookRotation(axis, axis == Vector3.UnitY ? Vector3.UnitZ : Vector3.UnitY);
        var rotator = spin.AddComponent<CarWashRotator>();
        rotator._rotateSpeed = RotateSpeed;
        var brush = PlayerShapes.Cylinder("Brush", spin.Transform, Vector3.Zero, RollerRadius, length, RollerBlue);
        // The cylinder's length runs along y; pitched 90 about x it runs along z, the roller's
        // axis.
        brush.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // A stripe shows the roller turning.
        PlayerShapes.Box("Stripe", spin.Transform, new Vector3(0, RollerRadius, 0), new Vector3(0.08f, 0.04f, length), Color.White);
        return washer;
    }

    private static Transform Nozzle(string name, Transform parent, Vector3 at, Vector3 direction)
    {
        var go = PlayerShapes.Node(name, parent, at);
        var d = Vector3.Normalize(direction);
        // A look rotation is undefined when up and forward are parallel, so near-vertical nozzles
        // use +z as up. Straight down gives |y| = 1 and takes +z; the tilted (0, -1, 1) gives
        // about 0.71 and keeps +y.
        go.Transform.LocalRotation = Rotations.LookRotation(d, MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        PlayerShapes.Box("Tip", go.Transform, Vector3.Zero, new Vector3(0.08f, 0.08f, 0.12f), NozzleGrey);
        return go.Transform;
    }
}

/// <summary>Frees a texture built for one object when the object goes.</summary>
public sealed class OwnedTexture : Behaviour
{
    /// <summary>
    /// Set by whoever builds the object; null means there is nothing to free.
    /// </summary>
    public Texture2D? Texture;

    protected override void OnDestroy()
    {
        if (Texture is not null) Destroy(Texture);
        // Cleared so that the destroyed texture cannot be reached or destroyed again through this
        // field.
        Texture = null;
    }
}

/// <summary>The car wash's overlay: gauge "Wash the car", the hint "Drag up and down" and Cancel.</summary>
public static class CarWashUiTemplate
{
    public const string Name = "CarWashUI";
    public const string GaugeLabel = "Wash the car";
    public const string Hint = "Drag up and down";

    /// <summary>
    /// WashOverlay lays out the canvas and its parts; this adds the controller to that canvas and
    /// hands it the gauge, the hint and the close button.
    /// </summary>
    public static CarWashUI Build(Transform? parent)
    {
        var parts = WashOverlay.Build(Name, GaugeLabel, Hint, parent);
        var ui = parts.Canvas.GameObject.AddComponent<CarWashUI>();
        ui._uiGaugeController = parts.Gauge;
        ui._tutorial = parts.Hint;
        ui._closeButton = parts.Close;
        return ui;
    }
}
