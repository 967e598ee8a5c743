/*
 * Assembles a playable tire change stand from primitive shapes, cameras and UI. BuildOnCell makes
 * one under a map cell and returns its unlock handler without running it, while Build creates the
 * TireChangeController first and fills its fields as the helpers return their parts. Wheels and
 * nuts are not placed here: the car receives them as templates to copy. The lift, car, shop, pad,
 * wrench and touch node hang under an inner Root node, whereas the customer, the virtual cameras
 * and the overlay hang on the stand itself, so moving or hiding Root does not affect those.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Minigames;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Minigames;

/// <summary>
/// The tire change stand: a red lift raising the customer's car beside the road, an orange tire shed, a yellow
/// pad, the wrench and its touch surface, the game's cameras and its overlay. The stand's root sits at the
/// cell centre turned 180 degrees, so the raised car faces −x with its right wheels toward +z; the points
/// given as world offsets from the cell centre are placed after the turn.
/// </summary>
public static class TireChangeTemplates
{
    public const string Name = "TireChange";

    /// <summary>
    /// Creates a new settings object on each call, so stands built through BuildOnCell do not share
    /// one.
    /// </summary>
    public static TireChangeSettings Settings() => new(CarType.Car003, coin: 50, respawnTime: 5f);

    public const float HintLockTime = 1.5f;
    public const float Yaw = 180f;
    public const float CameraFov = 40f;
    public const int OverlaySortOrder = 50;
    public const string GaugeText = "Tighten the nuts";
    public const string HintText = "Drag the wrench onto each glowing nut";

    public static readonly Color LiftRed = new(0.85f, 0.18f, 0.15f);
    public static readonly Color ShedOrange = new(0.95f, 0.55f, 0.15f);
    public static readonly Color PadYellow = new(1f, 0.85f, 0.15f);
    public static readonly Color CustomerTeal = new(0.1f, 0.62f, 0.6f);
    public static readonly Color Rubber = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Rim = new(0.78f, 0.8f, 0.84f);
    public static readonly Color Brass = new(0.85f, 0.68f, 0.25f);
    public static readonly Color FixedNut = new(0.45f, 0.58f, 0.5f);
    public static readonly Color WrenchBody = new(0.95f, 0.5f, 0.1f);
    public static readonly Color WrenchGrip = new(0.15f, 0.15f, 0.17f);
    public static readonly Color Steel = new(0.6f, 0.62f, 0.66f);

    // World offsets from the cell centre.
    public static readonly Vector3 ShedAt = new(0, 0, 3.3f);
    public static readonly Vector3 ShedSize = new(5f, 2.6f, 1.6f);
    /// <summary>
    /// Y is half of PadSize.Y, so the trigger volume runs from the ground at 0 up to 2. Change the
    /// height and this value together.
    /// </summary>
    public static readonly Vector3 PadAt = new(0.8f, 1f, -3.7f);
    public static readonly Vector3 PadSize = new(2.2f, 2f, 2.2f);
    public static readonly Vector3 CustomerAt = new(-1.6f, 0, -3.8f);
    public const float CustomerYaw = 45f;
    public static readonly Vector3 TouchCameraAt = new(0, 2.2f, 5f);
    /// <summary>
    /// Half the height seen by the orthographic touch camera. From TouchCameraAt.Y of 2.2 it covers
    /// world heights from −1.1 to 5.5 relative to the cell centre.
    /// </summary>
    public const float TouchHalfHeight = 3.3f;
    public static readonly Vector2 TouchSurfaceSize = new(40, 40);
    public static readonly Vector3 SetVcamAt = new(2.8f, 3.2f, 2.4f);
    public static readonly Vector3 SetVcamLook = new(0, 2.1f, -1.8f);
    public static readonly Vector3 TransitVcamAt = new(0, 3.0f, 2.6f);
    public static readonly Vector3 CarLook = new(0, 1.8f, -1.8f);
    public static readonly Vector3 EndVcamAt = new(0.8f, 6.0f, -10f);
    public static readonly Vector3 EndVcamLook = new(0.4f, 1.2f, -2f);
    public static readonly Vector3 WheelFollowOffset = new(0, 0.3f, 2.2f);

    // Local to the stand's root (turned 180 degrees).
    public static readonly Vector3 JackAt = new(0, 0.875f, 1.8f);
    /// <summary>
    /// The height of 1.75 is twice JackAt.Y, which puts the underside of the lift exactly on the
    /// ground.
    /// </summary>
    public static readonly Vector3 JackSize = new(0.9f, 1.75f, 2.2f);
    public static readonly Vector3 CarFootprint = new(4.2f, 2f, 2.2f);

    public const float TireRadius = 0.36f;
    public const float TireWidth = 0.26f;
    /// <summary>
    /// Equals minus half of TireWidth, so the sockets lie on the tyre's −x face. A wider tire needs
    /// this value changed too.
    /// </summary>
    public const float NutSocketX = -0.13f;
    public const float NutSocketR = 0.12f;
    /// <summary>
    /// Pushes a nut out from its socket to x = −0.175. With a length of 0.05 it spans −0.2 to
    /// −0.15, and since the left rim's face is at −0.18, the nut stands 0.02 proud of the rim.
    /// </summary>
    public const float NutOut = -0.045f;
    public const float NutRadius = 0.035f;
    public const float NutLength = 0.05f;
    /// <summary>
    /// Larger than NutRadius, so a ray or touch that passes slightly beside the visible nut can
    /// still hit it.
    /// </summary>
    public const float NutCollider = 0.05f;

    /// <summary>
    /// Matches the far end of the wrench's socket: its centre at z = 0.34 plus half its length of
    /// 0.12 gives 0.4. Move this point whenever the socket moves.
    /// </summary>
    public static readonly Vector3 RayPointAt = new(0, 0.4f, 0.4f);

    /// <summary>
    /// The cell is linked before the handler is returned, so OnUnloked finds _blockLinker set when
    /// the caller runs it. Code that calls Build directly has to set that field itself.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var stand = Build(Name, cell.Transform, Settings());
        stand._blockLinker = cell;
        return stand.OnUnloked;
    }

    /// <summary>
    /// Settings are passed on as they are, null included. The order inside matters in places: the
    /// centre is read before world offsets are added to it, and the shop must exist before the
    /// pad's sign is hung on it.
    /// </summary>
    public static TireChangeController Build(string name, Transform parent, TireChangeSettings? settings)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalEulerAngles = new Vector3(0, Yaw, 0);
        // Turning the stand about its own origin does not move it, so this is still the cell
        // centre in world space. Offsets added to it are assigned to Position, not LocalPosition,
        // to escape the half turn.
        var centre = go.Transform.Position;
        var stand = go.AddComponent<TireChangeController>();
        stand._settings = settings;

        var root = PlayerShapes.Node("Root", go.Transform, Vector3.Zero);
        stand._root = root.Transform;

        var jack = PlayerShapes.Node("Jack", root.Transform, Vector3.Zero);
        PlayerShapes.Box("Lift", jack.Transform, JackAt, JackSize, LiftRed);
        PlayerShapes.Box("Base", jack.Transform, new Vector3(0, 0.04f, 1.8f), new Vector3(1.6f, 0.08f, 2.6f), new Color(0.3f, 0.3f, 0.32f));
        // The obstacle belongs to the jack, not to the car, so the blocked ground stays put when
        // the car moves. Centred at a height of 1 with a height of 2, it reaches down to the
        // ground.
        var carObstacle = PlayerShapes.Node("CarObstacle", jack.Transform, new Vector3(0, 1f, 1.8f)).AddComponent<NavObstacle>();
        carObstacle.Size = CarFootprint;
        stand._jack = jack;

        var carGo = PlayerShapes.Node("TargetCar", root.Transform, TireChangeController.CarRaised);
        var car = carGo.AddComponent<TireChangeCar>();
        car._parent = carGo.Transform;
        // The car gets templates rather than finished objects, so wheels and nut groups come into
        // being when it instantiates them.
        car._tireL = TireL;
        car._tireR = TireR;
        car._nut = NutGroup;
        stand._targetCar = car;

        var shop = PlayerShapes.Node("Shop", root.Transform, Vector3.Zero);
        // Set in world space because Root is turned: the offset of +3.3 in z corresponds to −3.3
        // in Root's own axes. Writing it to LocalPosition would put the shed on the opposite side
        // of the cell.
        shop.Transform.Position = centre + ShedAt;
        PlayerShapes.Box("Shed", shop.Transform, new Vector3(0, ShedSize.Y / 2, 0), ShedSize, ShedOrange);
        PlayerShapes.Box("Roof", shop.Transform, new Vector3(0, ShedSize.Y + 0.08f, 0), new Vector3(ShedSize.X + 0.3f, 0.16f, ShedSize.Z + 0.3f), new Color(0.45f, 0.22f, 0.1f));
        for (var i = 0; i < 3; i++)
        {
            // The shop inherits the half turn, so local +z points back towards the car. The shed's
            // front face is at 0.8, and stacks centred at 0.95 stand partly inside it and partly
            // in front.
            var stack = PlayerShapes.Cylinder($"Stack{i}", shop.Transform, new Vector3(-1.6f + i * 1.6f, 0.9f, 0.95f), 0.34f, 1.8f, Rubber);
            _ = stack;
        }
        var sign = City.Shapes.Label("Sign", shop.Transform, new Vector3(0, ShedSize.Y + 0.7f, 0), "TIRES", 0.8f);
        _ = sign;
        var shedObstacle = PlayerShapes.Node("ShedObstacle", shop.Transform, new Vector3(0, 1.3f, 0)).AddComponent<NavObstacle>();
        // Deepens the blocked area from 1.6 to 2.4, which is 0.4 more at the front and at the
        // back, so that navigation also keeps clear of most of the tire stacks.
        shedObstacle.Size = ShedSize + new Vector3(0, 0, 0.8f);
        stand._shop = shop;

        var pad = PlayerShapes.Node("Detector", root.Transform, Vector3.Zero);
        pad.Transform.Position = centre + PadAt;
        // The pad node floats at a height of 1, so the ring is lowered by 0.97 to lie just above
        // the ground. Its radius of 1.1 is half of PadSize.X, which makes it fit the trigger's
        // width.
        var ring = PlayerShapes.Cylinder("Ring", pad.Transform, new Vector3(0, -0.97f, 0), 1.1f, 0.04f, PadYellow);
        _ = ring;
        // The pad's sign goes with the shed, which the game hides: close to the wheel it would cover the view.
        var padSign = City.Shapes.Label("PadSign", shop.Transform, Vector3.Zero, "TIRE CHANGE", 0.55f);
        // The move is applied to the parent of the returned label, in world space. It ends 2.4
        // above the ground over the pad, although in the hierarchy it belongs to the shop.
        padSign.Transform.Parent!.Position = centre + PadAt + new Vector3(0, 1.4f, 0);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = PadSize;
        pad.AddComponent<AreaDetector>()._area = AreaType.DefaultMiniGame;
        stand._detector = pad.AddComponent<CharacterDetector>();

        var customer = EngineObject.Instantiate(PlayerTemplates.Customer, go.Transform);
        customer.Name = "CustomerTemplate";
        customer.Transform.Position = centre + CustomerAt;
        // Gives the torso a new material instead of recolouring the one it has, so other
        // characters using that material keep their colour. Inactive children are searched as
        // well.
        foreach (var r in customer.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.GameObject.Name == "Torso") r.Material = new Material("Torso") { Color = CustomerTeal };
        var navigator = customer.GetComponent<CharacterNavigator>()!;
        // Sets a world angle on the rotator, so the customer faces 45 degrees whatever the turn of
        // the stand above it.
        navigator.Rotator.EulerAngles = new Vector3(0, CustomerYaw, 0);
        // Switched off once it is dressed and posed. It remains as a source for customers and is
        // not itself a visible character.
        customer.SetActive(false);
        stand._customerTemplate = navigator;

        stand._driver = Wrench(root.Transform);
        stand._driverController = Touch(root.Transform, centre);
        stand._vcams = Cameras(go.Transform, centre);
        stand._popEffect = MinigameEffects.Pop;
        stand._fixedEffect = MinigameEffects.Fixed;
        stand._goldPopupper = GoldPopupTemplate.GoldPopupper;
        Overlay(stand, go.Transform);
        return stand;
    }

    /// <summary>
    /// Models the wrench with its origin at the bottom of the grip and its socket pointing along
    /// +z. It is returned inactive, with the ray point already placed at the socket's mouth.
    /// </summary>
    private static TireChangeDriver Wrench(Transform root)
    {
        var go = PlayerShapes.Node("Driver", root, Vector3.Zero);
        var driver = go.AddComponent<TireChangeDriver>();
        var body = PlayerShapes.Node("ScrewDriver", go.Transform, Vector3.Zero);
        PlayerShapes.Box("Grip", body.Transform, new Vector3(0, 0.12f, 0), new Vector3(0.09f, 0.24f, 0.11f), WrenchGrip);
        PlayerShapes.Box("Body", body.Transform, new Vector3(0, 0.33f, 0.12f), new Vector3(0.13f, 0.16f, 0.34f), WrenchBody);
        var socket = PlayerShapes.Cylinder("Socket", body.Transform, new Vector3(0, 0.4f, 0.34f), 0.035f, 0.12f, Steel);
        // A cylinder stands along y, so a quarter turn about x lays the socket along z, in line
        // with the ray point.
        socket.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var tip = PlayerShapes.Node("RayPoint", body.Transform, RayPointAt);
        driver._screwDriver = body.Transform;
        driver._rayPoint = tip.Transform;
        go.SetActive(false);
        return driver;
    }

    /// <summary>
    /// Builds the input side of the game: a camera that measures touches and a large flat collider
    /// in front of it. Both sit under one node that starts inactive, so neither is live until that
    /// node is switched on.
    /// </summary>
    private static TireChangeDriverController Touch(Transform root, Vector3 centre)
    {
        var go = PlayerShapes.Node("DriverController", root, Vector3.Zero);
        var touch = go.AddComponent<TireChangeDriverController>();
        var camGo = new GameObject("TouchCamera", go.Transform);
        // Only the position is set. The rotation comes from the turned stand, so the camera looks
        // towards world −z, where the lift and the car are.
        camGo.Transform.Position = centre + TouchCameraAt;
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = TouchHalfHeight;
        // The camera supplies a projection for touch positions but draws nothing, so it does not
        // compete with the view the player sees.
        cam.RenderingEnabled = false;
        touch._camera = cam;
        var surface = new GameObject("TouchSurface", camGo.Transform) { Layer = LayerMask.PlayerController };
        // One unit ahead in the camera's own space, so the surface stays in front if the camera is
        // moved. At 40 by 40 it reaches far past the visible half height of 3.3.
        surface.Transform.LocalPosition = new Vector3(0, 0, 1);
        surface.AddComponent<BoxCollider2D>().Size = TouchSurfaceSize;
        go.SetActive(false);
        return touch;
    }

    private static TireChangeController.VCams Cameras(Transform stand, Vector3 centre)
    {
        VirtualCamera Vcam(string name, Vector3 at, Vector3? look)
        {
            var go = new GameObject(name, stand);
            go.Transform.Position = centre + at;
            // Both points are offsets from the same centre, so their difference is the view
            // direction and the centre cancels out. Without a look point the camera would keep the
            // stand's half turn.
            if (look is { } l) go.Transform.Rotation = Rotations.LookRotation(l - at, Vector3.UnitY);
            var v = go.AddComponent<VirtualCamera>();
            v.FieldOfView = CameraFov;
            v.Priority = VirtualCamera.DefaultPriority;
            // The cameras share one default priority and start inactive, so the choice of view is
            // left to whoever activates them.
            go.SetActive(false);
            return v;
        }
        // Starts from the same pose as the set camera and adds a follow offset, which matters once
        // the camera is given something to follow.
        VirtualCamera Wheel(string name)
        {
            var v = Vcam(name, SetVcamAt, SetVcamLook);
            v.FollowOffset = WheelFollowOffset;
            return v;
        }
        return new TireChangeController.VCams
        {
            StartVCam = Vcam("StartVCam", SetVcamAt, SetVcamLook),
            PlayVcam01 = Vcam("PlayVcam01", SetVcamAt, SetVcamLook),
            PlayVcam02 = Vcam("PlayVcam02", SetVcamAt, SetVcamLook),
            PlayVcam03 = Wheel("PlayVcam03"),
            PlayVcam04 = Wheel("PlayVcam04"),
            TransitVcam01 = Vcam("TransitVcam01", SetVcamAt, SetVcamLook),
            TransitVcam02 = Vcam("TransitVcam02", SetVcamAt, SetVcamLook),
            TransitVcam03 = Vcam("TransitVcam03", TransitVcamAt, CarLook),
            SetVcam = Vcam("SetVcam", SetVcamAt, SetVcamLook),
            EndVcam = Vcam("EndVcam", EndVcamAt, EndVcamLook),
        };
    }

    /// <summary>
    /// Puts two panels on one canvas, the gauge with its Cancel button and the drag hint. They are
    /// siblings that start hidden, so one can be shown without the other while the canvas itself
    /// stays active.
    /// </summary>
    private static void Overlay(TireChangeController stand, Transform parent)
    {
        var canvas = Ui.OverlayCanvas("TireChangeUI", OverlaySortOrder, parent);
        var ui = Ui.Fill("CancelUI", canvas.Transform);
        var gauge = EngineObject.Instantiate(GaugeTemplate.Template, ui.Transform).GetComponent<UIGaugeController>()!;
        // The copy keeps the size it was built with; laid over its new parent it sits under the top centre.
        gauge.GetComponent<RectTransform>()!.Stretch();
        gauge.Text.Value = GaugeText;
        var close = Ui.Rect("CloseBtn", ui.Transform, new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(0, 90), new Vector2(0.5f, 0f));
        var button = Ui.Button(close, new Color(0.85f, 0.2f, 0.2f), "Cancel", 44);
        ui.GameObject.SetActive(false);
        // The button is handed over together with its panel and gauge, so the controller can reach
        // the whole group through one object.
        stand._ui = new TireChangeController.CancelUI { Root = ui.Transform, CloseBtn = button, Gauge = gauge };

        var hint = Ui.Fill("TireChangeTutorial", canvas.Transform);
        var tutorial = hint.GameObject.AddComponent<TireChangeTutorial>();
        var hand = Ui.Rect("Figure", hint.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, -330));
        // The hand must not catch raycasts, or it would block the very drag it demonstrates.
        Ui.Image(hand, Color.White, raycastTarget: false).Round = true;
        var slide = hand.GameObject.AddComponent<HintMotion>();
        slide.Offset = new Vector3(0, 240, 0);
        slide.Period = 1f;
        slide.Swing = false;
        var label = Ui.Rect("Label", hint.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 70), new Vector2(0, -470));
        Ui.Text(label, HintText, 40, Color.White, bold: true);
        tutorial._figure = hand.GameObject;
        tutorial._lockTime = HintLockTime;
        hint.GameObject.SetActive(false);
        stand._tutorial = tutorial;
    }

    /// <summary>The new wheel of the left side: its rim faces −x.</summary>
    public static readonly Template TireL = new("NewTireL", () => Tire("NewTireL", -1f));

    /// <summary>The new wheel of the right side: its rim faces +x.</summary>
    public static readonly Template TireR = new("NewTireR", () => Tire("NewTireR", 1f));

    /// <summary>
    /// The outside argument is −1 or 1 and shifts the rim along x, so one method makes both
    /// mirrored wheels.
    /// </summary>
    private static GameObject Tire(string name, float outside)
    {
        var go = new GameObject(name);
        // A cylinder primitive is 1 wide and 2 high, so the diameter is scaled by twice the radius
        // but the height by half the width: 0.13 gives a tire 0.26 wide. The quarter turn then
        // lays its axis along x.
        var tyre = PlayerShapes.Shape("Tyre", go.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(TireRadius * 2, TireWidth * 0.5f, TireRadius * 2), Rubber);
        tyre.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The rim is 0.30 long and shifted by 0.03. For outside = −1 it spans −0.18 to 0.12
        // against the tyre's −0.13 to 0.13, so it stands out on the outer face and stays sunk on
        // the inner one.
        var rim = PlayerShapes.Shape("Rim", go.Transform, PrimitiveType.Cylinder, new Vector3(outside * 0.03f, 0, 0), new Vector3(TireRadius * 1.2f, TireWidth * 0.5f + 0.02f, TireRadius * 1.2f), Rim);
        rim.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        return go;
    }

    /// <summary>Four brass nuts on a wheel's −x face, each with a glowing mark and a sparkle while open.</summary>
    public static readonly Template NutGroup = new("TireChangeNutGroup", () =>
    {
        var go = new GameObject("TireChangeNutGroup");
        var group = go.AddComponent<TireChangeNutGroup>();
        // Order is top, bottom, +z, −z, which makes neighbours in the list opposite each other on
        // the wheel. The order carries through to _nut01 to _nut04.
        var sockets = new[] { new Vector3(NutSocketX, NutSocketR, 0), new Vector3(NutSocketX, -NutSocketR, 0), new Vector3(NutSocketX, 0, NutSocketR), new Vector3(NutSocketX, 0, -NutSocketR) };
        var nuts = new TireChangeNutTarget[4];
        // Made once and shared by the four nuts, so a change to this material shows on each nut
        // that wears it.
        var fixedMaterial = new Material("FixedNut") { Color = FixedNut };
        for (var i = 0; i < 4; i++)
        {
            var socket = PlayerShapes.Node($"Socket{i + 1}", go.Transform, sockets[i]);
            var nutGo = PlayerShapes.Node($"Nut{i + 1}", socket.Transform, new Vector3(NutOut, 0, 0));
            var nut = nutGo.AddComponent<TireChangeNutTarget>();
            var mesh = PlayerShapes.Shape("Mesh", nutGo.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(NutRadius * 2, NutLength * 0.5f, NutRadius * 2), Brass);
            mesh.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            nutGo.AddComponent<SphereCollider>().Radius = NutCollider;
            // 100 canvas units at 0.0008 give a mark 0.08 across, a little wider than the nut's
            // 0.07. It sits at −0.03, just in front of the nut's outer face at −0.025, so the nut
            // does not hide it.
            var mark = Ui.WorldCanvas("TargetMark", nutGo.Transform, new Vector2(100, 100), 0.0008f);
            mark.Transform.LocalPosition = new Vector3(-0.03f, 0, 0);
            Ui.Image(Ui.Fill("Ring", mark.Transform), new Color(1f, 0.9f, 0.2f, 0.6f), raycastTarget: false).Round = true;
            var sparkle = MinigameEffects.Sparkles("Effect", nutGo.Transform, new Vector3(-0.04f, 0, 0), MinigameEffects.Gold, 0.05f, 6);
            nut._group = group;
            nut._targetMark = mark.GameObject;
            nut._effect = sparkle;
            nut._meshRenderer = mesh;
            nut._fixedMaterial = fixedMaterial;
            nuts[i] = nut;
        }
        group._nut01 = nuts[0];
        group._nut02 = nuts[1];
        group._nut03 = nuts[2];
        group._nut04 = nuts[3];
        return go;
    });
}
