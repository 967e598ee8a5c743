/*
 * Assembles the ferry terminal in code under a city cell: a kiosk, a trigger box with a ground
 * mark, and a ferry carrying a waving sailor. BuildOnCell calls Build with the default slide count
 * and hands back the controller's OnUnlocked for its caller to run. Build makes the parts first,
 * stores them in the fields of one FerryTerminalController and calls its OnValidate last. The
 * sailor's clip finds the parts it turns by node name, so the names given in Build and those used
 * in SailorIdle must stay the same.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.Scrap;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.City;

/// <summary>
/// The ferry terminal on (2,5): the root turned to yaw 270 so its local −z points east, out to sea; the kiosk on
/// the east verge clear of the lamps, its trigger beside it off the road, the ferry moored offshore.
/// </summary>
public static class FerryTerminalTemplates
{
    public const float Yaw = 270f;
    /// <summary>
    /// A world position, not an offset from the cell: Build assigns it to Transform.Position, so
    /// moving the terminal to another cell means changing this and DetectorAt too.
    /// </summary>
    public static readonly Vector3 KioskAt = new(23.3f, 0, 52.5f);
    public static readonly Vector3 KioskSize = new(2.4f, 3f, 2.4f);
    /// <summary>
    /// The height is half of DetectorSize.Y, so the 3-unit box reaches from the ground at 0 up to
    /// 3. In z it ends at 49.75, which leaves 1.55 before the booth begins at 51.3.
    /// </summary>
    public static readonly Vector3 DetectorAt = new(23.5f, 1.5f, 48.5f);
    /// <summary>
    /// X and Z are equal, so the quarter turn inherited from the root leaves the footprint
    /// unchanged. With unequal sides the two would swap in world space.
    /// </summary>
    public static readonly Vector3 DetectorSize = new(2.5f, 3f, 2.5f);
    public const int SlideCount = 0;
    public const float SailorSwayTime = 2f;

    private static readonly Color White = new(0.96f, 0.96f, 0.96f);
    private static readonly Color Roof = new(0.2f, 0.45f, 0.8f);
    private static readonly Color Hull = new(0.85f, 0.25f, 0.2f);
    private static readonly Color Deck = new(0.75f, 0.6f, 0.4f);
    private static readonly Color Mark = new(0.25f, 0.55f, 0.95f, 0.55f);
    private static readonly Color SailorShirt = new(0.15f, 0.25f, 0.6f);
    private static readonly Color SailorTrousers = new(0.95f, 0.95f, 0.95f);

    /// <summary>A burst of white and yellow bits, 0.8 s.</summary>
    public static readonly Template PopEffect = new("FerryPop", () =>
    {
        var go = new GameObject("FerryPop");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.05f;
        // No steady emission: the 24 bits come from the single burst at time 0. The emitter's run
        // is only 0.05 s, and what stays on screen after it is set by the lifetimes of 0.6 to 0.8
        // s.
        ps.EmissionRate = 0;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        ps.StartLifetime = new FloatRange(0.6f, 0.8f);
        ps.StartSpeed = new FloatRange(3f, 6f);
        ps.StartSize = new FloatRange(0.3f, 0.5f);
        ps.StartColor = new ColorRange(Color.White, new Color(1f, 0.85f, 0.2f));
        ps.GravityModifier = 1f;
        ps.Material = new Material("FerryPop") { Unlit = true, Color = Color.White };
        // Must be added before the starter is wired, because the starter's _callback is looked up
        // on this same object with GetComponent.
        go.AddComponent<VFXCallbacker>();
        var starter = go.AddComponent<VFXStarter>();
        starter._particle = ps;
        starter._callback = go.GetComponent<VFXCallbacker>();
        // Handed back inactive and with PlayOnAwake off, so building the object does not by itself
        // set off the burst.
        go.SetActive(false);
        return go;
    });

    /// <summary>
    /// Neither the scene nor the anchor influences the result; the terminal depends on the cell and
    /// the constants above. OnUnlocked is returned as a delegate and is not run here.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        return Build(cell, SlideCount).OnUnlocked;
    }

    public static FerryTerminalController Build(BlockLinker cell, int slideCount)
    {
        var root = PlayerShapes.Node("FerryTerminal", cell.Transform, Vector3.Zero);
        // The turn reaches the children through the hierarchy. The kiosk and detector then get
        // world positions, so the turn changes their facing but not their place, while the ferry
        // stays at the root's origin with its length along the turned z axis.
        root.Transform.LocalEulerAngles = new Vector3(0, Yaw, 0);
        var terminal = root.AddComponent<FerryTerminalController>();
        terminal._blockLinker = cell;
        terminal._slideCount = slideCount;
        terminal._popEffect = PopEffect;

        var kiosk = PlayerShapes.Node("Kiosk", root.Transform, Vector3.Zero);
        kiosk.Transform.Position = KioskAt;
        // Boxes are placed by their centre, so the booth is raised by half its height to stand on
        // the ground: centre 1.5, from 0 to 3. The roof's centre at 3.15 with a thickness of 0.3
        // rests it on top, and the extra 0.4 gives 0.2 of overhang on each side.
        PlayerShapes.Box("Booth", kiosk.Transform, new Vector3(0, KioskSize.Y / 2, 0), KioskSize, White);
        PlayerShapes.Box("Roof", kiosk.Transform, new Vector3(0, KioskSize.Y + 0.15f, 0), new Vector3(KioskSize.X + 0.4f, 0.3f, KioskSize.Z + 0.4f), Roof);
        var label = Shapes.Label("Sign", kiosk.Transform, new Vector3(0, KioskSize.Y + 0.9f, 0), "FERRY", 1f);
        _ = label;
        var obstacle = kiosk.AddComponent<NavObstacle>();
        // The same centre and size as the booth, so the space blocked for navigation matches what
        // is seen. Change them together.
        obstacle.Center = new Vector3(0, KioskSize.Y / 2, 0);
        obstacle.Size = KioskSize;
        terminal._unlockObject = kiosk.Transform;

        var detectorGo = PlayerShapes.Node("Detector", root.Transform, Vector3.Zero);
        detectorGo.Transform.Position = DetectorAt;
        var box = detectorGo.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = DetectorSize;
        // Subtracting DetectorAt.Y cancels the height of the parent: 0.02 − 1.5 = −1.48 locally,
        // which is 0.02 in world space, so the thin slab lies just above the ground.
        PlayerShapes.Box("Mark", detectorGo.Transform, new Vector3(0, 0.02f - DetectorAt.Y, 0), new Vector3(DetectorSize.X, 0.02f, DetectorSize.Z), Mark);
        terminal._characterDetector = detectorGo.AddComponent<CharacterDetector>();

        var ferry = PlayerShapes.Node("Ferry", root.Transform, Vector3.Zero);
        PlayerShapes.Box("Hull", ferry.Transform, new Vector3(0, 0.2f - 1.5f, 0), new Vector3(5, 2.4f, 10), Hull);
        // The deck's top is at 0.75 + 0.15 = 0.9. The sailor's node is placed at that height, and
        // the cabin's underside, 2 − 1.1, meets it as well, so raising the deck means raising all
        // three.
        PlayerShapes.Box("Deck", ferry.Transform, new Vector3(0, 0.75f, 0), new Vector3(4.6f, 0.3f, 9.6f), Deck);
        PlayerShapes.Box("Cabin", ferry.Transform, new Vector3(0, 2f, 2f), new Vector3(3.4f, 2.2f, 3.5f), White);
        PlayerShapes.Box("CabinRoof", ferry.Transform, new Vector3(0, 3.2f, 2f), new Vector3(3.8f, 0.25f, 3.9f), Roof);
        var sailor = PlayerShapes.Node("Sailor", ferry.Transform, new Vector3(0, 0.9f, -2f));
        // SailorIdle turns this node by the same TraderTemplates.FigureBody name; the limbs, head
        // and cap are its children and so lean with it.
        var body = PlayerShapes.Node(TraderTemplates.FigureBody, sailor.Transform, Vector3.Zero);
        PlayerShapes.Box("LegL", body.Transform, new Vector3(-0.14f, 0.35f, 0), new Vector3(0.2f, 0.7f, 0.24f), SailorTrousers);
        PlayerShapes.Box("LegR", body.Transform, new Vector3(0.14f, 0.35f, 0), new Vector3(0.2f, 0.7f, 0.24f), SailorTrousers);
        PlayerShapes.Box("Shirt", body.Transform, new Vector3(0, 1.05f, 0), new Vector3(0.62f, 0.75f, 0.36f), SailorShirt);
        PlayerShapes.Box("ArmL", body.Transform, new Vector3(-0.4f, 1.05f, 0), new Vector3(0.16f, 0.65f, 0.2f), SailorShirt);
        // An empty node at shoulder height, with the arm box hung 0.3 below it. The clip turns
        // this node, so the arm swings from the shoulder and not about its own middle.
        var armPivot = PlayerShapes.Node("ArmRPivot", body.Transform, new Vector3(0.4f, 1.35f, 0));
        PlayerShapes.Box("ArmR", armPivot.Transform, new Vector3(0, -0.3f, 0), new Vector3(0.16f, 0.65f, 0.2f), SailorShirt);
        PlayerShapes.Sphere("Head", body.Transform, new Vector3(0, TraderTemplates.HeadY, 0), 0.26f, Player.CharacterLook.Skin);
        PlayerShapes.Cylinder("Cap", body.Transform, new Vector3(0, TraderTemplates.HeadY + 0.2f, 0), 0.24f, 0.12f, White);
        terminal._sailor = sailor.AddComponent<AnimationPlayer>();
        terminal._sailorIdle = SailorIdle();
        terminal._slideObject = ferry.Transform;
        // Called after the last field is assigned, so that it sees the complete wiring. A field
        // set below this line would be missed by the call.
        terminal.OnValidate();
        return terminal;
    }

    /// <summary>A 2-second sway with a wave of the right arm, looped.</summary>
    public static AnimationClip SailorIdle() => new("SailorIdle", SailorSwayTime, true, (t, pose) =>
    {
        // One full turn per sway. At t = 0.5 the phase is a quarter turn and the body leans its
        // full 4 degrees; at t = 2 it is back at 0, so the loop has no jump.
        var phase = t / SailorSwayTime * MathF.Tau;
        pose.Rotate(TraderTemplates.FigureBody, new Vector3(0, 0, 4f * MathF.Sin(phase)));
        // The arm is held up at 140 degrees and swings between 115 and 165, twice per sway. The
        // factor on the phase has to stay a whole number, or the arm would jump where the clip
        // loops.
        pose.Rotate("ArmRPivot", new Vector3(0, 0, 140f + 25f * MathF.Sin(2 * phase)));
    });
}
