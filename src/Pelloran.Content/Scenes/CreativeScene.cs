/*
 * Stages a demonstration on a fenced square lot, made in code from primitive shapes. Build lays
 * the lot and the start trigger, adds the player, then wires the customer, cars and workers into
 * CreativeController. Figure makes the body that customer and workers share, and the Talk and
 * Hammer clips move its parts by name. Those names therefore tie Figure, Worker and both clips
 * together.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;
using Pelloran.App;

namespace Pelloran.Content;

/// <summary>
/// The demonstration: a grey lot with no map, the player in a yellow-outlined start square, a talking customer
/// in front of it, two cars that come in phase two and two workers hammering rust piles.
/// </summary>
public static class CreativeScene
{
    public const string Name = "Creative";
    public const float LotSize = 40f;
    /// <summary>
    /// The centre of the trigger box. With a height of 3 in DetectorSize, y 1.5 makes the box stand
    /// on the ground and reach up to 3.
    /// </summary>
    public static readonly Vector3 DetectorAt = new(0, 1.5f, -12);
    public static readonly Vector3 DetectorSize = new(6, 3, 6);
    /// <summary>
    /// On the far edge of the start square, which runs from z -15 to -9.
    /// </summary>
    public static readonly Vector3 CustomerAt = new(2.5f, 0, -9);
    public const float TalkLength = 3.0f;
    public static readonly Vector3 Car1At = new(-5, 0, 4);
    public static readonly Vector3 Car2At = new(5, 0, 4);
    public static readonly Vector3 Worker1At = new(-9, 0, -3);
    public static readonly Vector3 Worker2At = new(9, 0, -3);
    /// <summary>
    /// Added along +Z, which is ahead of a worker only because workers are built with yaw 0.
    /// </summary>
    public const float PileAhead = 1.5f;
    public const float HammerLength = 1.0f;
    /// <summary>
    /// Both parts of the swing divide by a length taken from this time, so it must stay above 0 and
    /// below HammerLength.
    /// </summary>
    public const float HitTime = 0.55f;
    public const float HitEndTime = 0.8f;
    public static readonly Vector3 PunchScale = new(0.25f, 0.25f, 0.25f);
    public const float PunchDuration = 0.3f;

    private static readonly Color Lot = new(0.55f, 0.56f, 0.58f);
    private static readonly Color Kerb = new(0.78f, 0.78f, 0.8f);
    private static readonly Color Outline = new(0.98f, 0.85f, 0.15f);
    private static readonly Color Rust = new(0.62f, 0.33f, 0.18f);
    private static readonly Color CustomerShirt = new(0.85f, 0.45f, 0.2f);
    private static readonly Color WorkerShirt = new(0.95f, 0.65f, 0.1f);
    private static readonly Color Trousers = new(0.25f, 0.3f, 0.45f);
    private static readonly Color HammerHead = new(0.35f, 0.35f, 0.38f);

    /// <summary>
    /// The order matters: the player needs the lot under it, the HUD search needs the player's
    /// part, and the controller is wired with objects made before it or along the way.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Boot is skipped when this scene opens first, and Boot is where the sound controller is made.
        new GameObject("SoundController").AddComponent<SoundController>().SetClips(SoundTables.Music(), SoundTables.Effects());

        BuildLot();
        var detector = BuildDetector();
        // Drops the detector's centre to ground level, so the player starts inside the square at
        // (0, 0, -12).
        var start = DetectorAt with { Y = 0 };
        var player = PlayerSceneContent.Build(scene, start, standInGround: false);
        // The HUD comes with the player's part and is not returned, so it is searched for
        // afterwards, inactive objects included. The result is null if there is no PlayerUI.
        var hud = EngineObject.FindObjectsByType<PlayerUI>(includeInactive: true).FirstOrDefault()?.GameObject;

        var controller = new GameObject("CreativeController").AddComponent<CreativeController>();
        controller._player = player;
        controller._detector = detector;
        controller._commonUI = hud;
        // Yaw 180 turns the customer towards -Z, to face the start square.
        var (customer, animator) = Figure("ComingCustomer", CustomerAt, 180f, CustomerShirt);
        customer.AddComponent<CreativeCustomer>();
        controller._comingCostomer = customer;
        controller._customerAnimator = animator;
        controller._talk = Talk();
        controller._carCost1 = Car("Car/Car001", Car1At);
        controller._carCost2 = Car("Car/Car002", Car2At);
        controller._worker1 = Worker("Worker1", Worker1At);
        controller._worker2 = Worker("Worker2", Worker2At);

        var dialogs = new GameObject("DialogController").AddComponent<DialogController>();
        // Takes the same slot table as the game scene, so dialogs open here by the same kinds.
        dialogs.SetSettings(GameScene.DialogSlots());
        new GameObject("AppDebugOptions").AddComponent<AppDebugOptions>();
    }

    private static void BuildLot()
    {
        var lot = new GameObject("Lot");
        // Centred at -0.1 with a thickness of 0.2, the slab has its top at y 0, where the figures
        // stand. The walkable surface below repeats the same centre and size; change them
        // together.
        PlayerShapes.Box("Ground", lot.Transform, new Vector3(0, -0.1f, 0), new Vector3(LotSize, 0.2f, LotSize), Lot);
        var surface = lot.AddComponent<NavSurface>();
        surface.Center = new Vector3(0, -0.1f, 0);
        surface.Size = new Vector3(LotSize, 0.2f, LotSize);
        // Kerbs are centred on the lot's edge at 20 and are 1 thick, so they reach 20.5. Their
        // length of 41 also ends at 20.5, which closes the corners.
        var half = LotSize / 2;
        foreach (var (at, size) in new[]
        {
            (new Vector3(0, 0.25f, half), new Vector3(LotSize + 1, 0.5f, 1)),
            (new Vector3(0, 0.25f, -half), new Vector3(LotSize + 1, 0.5f, 1)),
            (new Vector3(half, 0.25f, 0), new Vector3(1, 0.5f, LotSize + 1)),
            (new Vector3(-half, 0.25f, 0), new Vector3(1, 0.5f, LotSize + 1)),
        })
        {
            var kerb = PlayerShapes.Node("Kerb", lot.Transform, at);
            PlayerShapes.Box("Stone", kerb.Transform, Vector3.Zero, size, Kerb);
            var obstacle = kerb.AddComponent<NavObstacle>();
            // Sits on the unscaled Kerb node, not on the scaled stone. The extra 2 makes it 2.5
            // tall around y 0.25, from -1 to 1.5, well above the visible 0.5 kerb.
            obstacle.Size = size + new Vector3(0, 2, 0);
        }
    }

    /// <summary>
    /// Makes the start square: a trigger box for detection and four thin strips that show its
    /// outline. Both take their measurements from DetectorSize, so the outline follows the trigger.
    /// </summary>
    private static CharacterDetector BuildDetector()
    {
        var go = PlayerShapes.Node("StartArea", null, DetectorAt);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = DetectorSize;
        // The strips are children of a node at y 1.5, so 0.02 - 1.5 = -1.48 brings them back to
        // 0.02 in the world. At 0.04 thick they lie on the ground without sinking in.
        var y = 0.02f - DetectorAt.Y;
        var hx = DetectorSize.X / 2;
        var hz = DetectorSize.Z / 2;
        PlayerShapes.Box("EdgeN", go.Transform, new Vector3(0, y, hz), new Vector3(DetectorSize.X, 0.04f, 0.2f), Outline);
        PlayerShapes.Box("EdgeS", go.Transform, new Vector3(0, y, -hz), new Vector3(DetectorSize.X, 0.04f, 0.2f), Outline);
        PlayerShapes.Box("EdgeE", go.Transform, new Vector3(hx, y, 0), new Vector3(0.2f, 0.04f, DetectorSize.Z), Outline);
        PlayerShapes.Box("EdgeW", go.Transform, new Vector3(-hx, y, 0), new Vector3(0.2f, 0.04f, DetectorSize.Z), Outline);
        return go.AddComponent<CharacterDetector>();
    }

    /// <summary>
    /// The paths used are among those VehicleTemplates.RegisterCars registers. A path without a
    /// template throws and stops the build, so the controller is not left with a missing car.
    /// </summary>
    private static GameObject Car(string path, Vector3 at)
    {
        var template = Resources.Load<Template>(path) ?? throw new InvalidOperationException($"no car model at '{path}'");
        var car = EngineObject.Instantiate(template, at, Quaternion.Identity);
        return car;
    }

    /// <summary>A figure of boxes with its arms on shoulder pivots, so clips can raise them.</summary>
    private static (GameObject Root, AnimationPlayer Animator) Figure(string name, Vector3 at, float yaw, Color shirt)
    {
        // Placed without a parent, so the position is in world space. Body holds the visible
        // parts, while the obstacle and the animation player stay on the root.
        var root = PlayerShapes.Node(name, null, at);
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var body = PlayerShapes.Node("Body", root.Transform, Vector3.Zero);
        PlayerShapes.Box("LegL", body.Transform, new Vector3(-0.14f, 0.35f, 0), new Vector3(0.2f, 0.7f, 0.24f), Trousers);
        PlayerShapes.Box("LegR", body.Transform, new Vector3(0.14f, 0.35f, 0), new Vector3(0.2f, 0.7f, 0.24f), Trousers);
        // Spans 0.675 to 1.425 and overlaps the legs, which end at 0.7, so no gap shows at the
        // waist.
        PlayerShapes.Box("Shirt", body.Transform, new Vector3(0, 1.05f, 0), new Vector3(0.62f, 0.75f, 0.36f), shirt);
        foreach (var (side, x) in new[] { ("L", -0.4f), ("R", 0.4f) })
        {
            // The clips rotate ArmLPivot and ArmRPivot by name, and Worker finds the right one by
            // path, so a rename breaks them. The arm hangs from the pivot, from 0.025 above it to
            // 0.625 below, and so swings at the shoulder.
            var pivot = PlayerShapes.Node("Arm" + side + "Pivot", body.Transform, new Vector3(x, 1.35f, 0));
            PlayerShapes.Box("Arm" + side, pivot.Transform, new Vector3(0, -0.3f, 0), new Vector3(0.16f, 0.65f, 0.2f), shirt);
        }
        // The talk clip rotates this node by name; the face is its child.
        var head = PlayerShapes.Node("Head", body.Transform, new Vector3(0, 1.68f, 0));
        PlayerShapes.Sphere("Face", head.Transform, Vector3.Zero, 0.26f, CharacterLook.Skin);
        var obstacle = root.AddComponent<NavObstacle>();
        // Centre 1 and height 2 cover the figure from the ground to above the head, whose top is
        // at 1.94.
        obstacle.Center = new Vector3(0, 1, 0);
        obstacle.Size = new Vector3(0.8f, 2, 0.8f);
        return (root, root.AddComponent<AnimationPlayer>());
    }

    /// <summary>3 s once: the customer nods and raises both arms twice, then holds the last pose.</summary>
    public static AnimationClip Talk() => new("CustomerTalk", TalkLength, false, (t, pose) =>
    {
        // Runs through two full turns over the clip. The nod doubles it, giving four swings of 12
        // degrees either way; the first peak is at 0.1875 s.
        var phase = t / TalkLength * 2 * MathF.Tau;
        pose.Rotate("Head", new Vector3(12f * MathF.Sin(phase * 2), 0, 0));
        // Goes smoothly from 0 to 1 and back once per turn. At 0.75 s the phase is pi and the arms
        // are at their full 150 degrees; at 1.5 s and 3 s they are down, so the pose held at the
        // end is the rest pose.
        var raise = 0.5f - 0.5f * MathF.Cos(phase);
        pose.Rotate("ArmLPivot", new Vector3(0, 0, -150f * raise));
        pose.Rotate("ArmRPivot", new Vector3(0, 0, 150f * raise));
    });

    /// <summary>A 1 s swing, looped, with the hit and its end as events.</summary>
    public static AnimationClip Hammer() => new("WorkerHammer", HammerLength, true, (t, pose) =>
    {
        // Up over the first half, down to the strike at the hit, back to rest.
        var angle = t < HitTime ? -120f * MathF.Sin(t / HitTime * MathF.PI / 2) : -120f * (1 - (t - HitTime) / (HammerLength - HitTime));
        pose.Rotate("ArmRPivot", new Vector3(angle + (t >= HitTime ? 0 : 0), 0, 0));
    }, new AnimationEvent(HitTime, "Hit"), new AnimationEvent(HitEndTime, "HitEnd"));

    /// <summary>
    /// Adds a hammer, a rust pile and the work components to a figure, and returns the figure's
    /// root; the pile is reached only through the callbacker.
    /// </summary>
    private static GameObject Worker(string name, Vector3 at)
    {
        var (root, animator) = Figure(name, at, 0f, WorkerShirt);
        // The path must match the node names in Figure. Handle and head are hung on this pivot, so
        // they swing with the arm.
        var arm = root.Transform.Find("Body/ArmRPivot")!;
        PlayerShapes.Box("Handle", arm, new Vector3(0, -0.6f, 0.2f), new Vector3(0.06f, 0.06f, 0.6f), new Color(0.45f, 0.3f, 0.18f));
        PlayerShapes.Box("HammerHead", arm, new Vector3(0, -0.6f, 0.5f), new Vector3(0.3f, 0.18f, 0.18f), HammerHead);
        // A separate root object, so the pile does not move with the worker. For Worker1 it lands
        // at (-9, 0, -1.5).
        var pile = PlayerShapes.Node("RustPile", null, at + new Vector3(0, 0, PileAhead));
        // A flattened sphere from y -0.1 to 0.7: its underside is sunk into the ground so that it
        // looks like a heap.
        PlayerShapes.Shape("Heap", pile.Transform, PrimitiveType.Sphere, new Vector3(0, 0.3f, 0), new Vector3(1.3f, 0.8f, 1.1f), Rust);
        PlayerShapes.Box("Plate", pile.Transform, new Vector3(0.2f, 0.55f, 0.1f), new Vector3(0.6f, 0.1f, 0.5f), new Color(0.5f, 0.28f, 0.16f));
        var worker = root.AddComponent<CreativeWorker>();
        worker._animator = animator;
        worker._hammer = Hammer();
        var callbacker = root.AddComponent<CreativeHammerCallbacker>();
        // Targets the parent node, so a change of its scale takes heap and plate along.
        callbacker._target = pile.Transform;
        callbacker._punchScale = PunchScale;
        callbacker._duration = PunchDuration;
        return root;
    }
}
