/*
 * Builds the tire tree stand and connects the parts of its shake game. Build makes the trigger and
 * the TireTreeGroupController, then the tree and the ShakeTireGameController that works on it, and
 * gives that game its clips, effects, walking points, gauge and hint. The group controller finally
 * receives the game and the camera. BuildOnCell adds the link to a map cell and returns the unlock
 * handler for the caller to run. The ready marker, gauge, hint and camera start inactive.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Minigames;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Minigames;

/// <summary>
/// The tire tree stand: a wobbly column of seven tires on a brown disc, a trigger east of it where the
/// character is walked beside the tree, the stand's camera looking north at it, and the shake game's gauge.
/// Positions are local to the cell centre.
/// </summary>
public static class TireTreeTemplates
{
    public const string Name = "TireTree";

    public static readonly Color TireColor = new(0.12f, 0.12f, 0.13f);
    public static readonly Color TopTireColor = new(0.25f, 0.7f, 0.3f);
    public static readonly Color GroundColor = new(0.5f, 0.33f, 0.18f);
    public static readonly Color ArrowColor = new(1f, 0.85f, 0.15f);

    public static TireTreeSettings Settings() => new(maxShakeCount: 10, totalDrop: 100, spawnTime: 10f, uiText: "Shake the tree!");

    public const int TireCount = 7;
    public const float TireRadius = 0.55f;
    public const float TireHeight = 0.3f;
    /// <summary>
    /// Slightly more than TireHeight, which leaves a gap of 0.04 between neighbouring tires. The
    /// bottom tire is centred at 0.17 and the seventh at 0.17 + 6 × 0.34 = 2.21.
    /// </summary>
    public const float TireSpacing = 0.34f;
    public const float TireBottom = 0.17f;
    /// <summary>
    /// Wider than the tires' 0.55, so characters are routed around the column with some room to
    /// spare.
    /// </summary>
    public const float ObstacleRadius = 0.75f;
    public const float GroundRadius = 2.4f;

    public const float LerpTime = 0.3f;
    public const float MaxZRotation = 25f;
    public const float StartSwayDistance = 0.4f;
    public const float MaxSwayDistance = 1.4f;

    public static readonly Vector3 TreeAt = Vector3.Zero;
    // The south edge stays 3 u inside the cell: the pay pad of the lock south of it reaches 1.5 u in, and a
    // player paying there must not be taken into the game.
    public static readonly Vector3 TriggerCentre = new(0.5f, 1f, 0.5f);
    /// <summary>
    /// Around TriggerCentre this covers −2 to 3 in both x and z and 0 to 2 in height. Both MoveTo
    /// points lie inside it.
    /// </summary>
    public static readonly Vector3 TriggerSize = new(5f, 2f, 5f);
    // Navigation counts a point reached 1 u short, so the second point lies north of the spot beside the tree.
    public static readonly Vector3[] MoveTo = { new(1.6f, 0, -1.6f), new(1.6f, 0, 1.0f) };
    public static readonly Vector3 VcamAt = new(0.8f, 5.2f, -8.4f);
    public static readonly Vector3 VcamLookAt = new(0.8f, 1.4f, 0f);
    public const float VcamFov = 40f;

    public const int OverlaySortOrder = 50;
    public const string HintText = "Swipe left and right";
    public const float ClipLength = 0.4f;

    /// <summary>
    /// The cell link is set before the handler is handed back, so it is in place when OnUnlocked
    /// runs. Build alone does not set it.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var stand = Build(Name, cell.Transform, Settings());
        stand._blockLinker = cell;
        return stand.OnUnlocked;
    }

    /// <summary>
    /// The game controller has to exist before the Cancel button is made, because the button's
    /// listener is bound to it. Null settings are passed through unchanged.
    /// </summary>
    public static TireTreeGroupController Build(string name, Transform parent, TireTreeSettings? settings)
    {
        var go = new GameObject(name, parent);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = TriggerCentre;
        box.Size = TriggerSize;
        go.AddComponent<AreaDetector>()._area = AreaType.TireTree;
        var stand = go.AddComponent<TireTreeGroupController>();
        stand._trigger = box;
        stand._tireTreeSettings = settings;

        var tree = Tree(go.Transform);
        var game = PlayerShapes.Node("ShakeTireGame", go.Transform, Vector3.Zero).AddComponent<ShakeTireGameController>();
        game._tireTreeController = tree;
        game._pushClip = Push;
        game._pullClip = Pull;
        game._smokeEffect = MinigameEffects.Smoke;
        game._popEffect = MinigameEffects.Pop;
        // The marker is a child of the stand, not of the tree, so swaying tires do not carry it
        // along.
        game._readyParticle = ReadyParticle(go.Transform);
        for (var i = 0; i < MoveTo.Length; i++)
            game._playerMoveTo.Add(PlayerShapes.Node($"PlayerMoveTo{i + 1}", go.Transform, MoveTo[i]).Transform);

        var overlay = Ui.OverlayCanvas("TireTreeUI", OverlaySortOrder, go.Transform);
        var gauge = EngineObject.Instantiate(GaugeTemplate.Template, overlay.Transform).GetComponent<UIGaugeController>()!;
        // The copy keeps the size it was built with; laid over its new parent it sits under the top centre.
        gauge.GetComponent<RectTransform>()!.Stretch();
        // Placed under the gauge rather than the canvas, so hiding the gauge takes the button away
        // with it.
        var cancel = Ui.Rect("Cancel", gauge.Transform, new Vector2(0.5f, 0f), new Vector2(300, 110), new Vector2(0, 160), new Vector2(0.5f, 0f));
        Ui.Button(cancel, new Color(0.85f, 0.2f, 0.2f), "Cancel", 44).OnClick.AddListener(game.OnCancelButtonClicked);
        gauge.GameObject.SetActive(false);
        game._gaugeController = gauge;
        game._uiTutorial = Hint(overlay.Transform);

        var cam = new GameObject("TireTreeVcam", go.Transform);
        cam.Transform.LocalPosition = VcamAt;
        // Both points are local to the stand, so their difference is a local direction and goes
        // into LocalRotation. The view then follows any turn of the stand.
        cam.Transform.LocalRotation = Rotations.LookRotation(VcamLookAt - VcamAt, Vector3.UnitY);
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.FieldOfView = VcamFov;
        vcam.Priority = VirtualCamera.DefaultPriority;
        cam.SetActive(false);
        stand._vcam = vcam;
        stand._shakeTireGameController = game;
        return stand;
    }

    /// <summary>Seven tires listed bottom first, the top one green, over a brown disc.</summary>
    public static TireTreeController Tree(Transform parent)
    {
        var go = PlayerShapes.Node("TireTreeController", parent, TreeAt);
        var tree = go.AddComponent<TireTreeController>();
        for (var i = 0; i < TireCount; i++)
        {
            var tire = PlayerShapes.Cylinder($"Tire{i + 1}", go.Transform, new Vector3(0, TireBottom + i * TireSpacing, 0), TireRadius, TireHeight,
                i == TireCount - 1 ? TopTireColor : TireColor);
            // Tires are added in the order they are stacked, so a tire's index in the list tells
            // its height in the column.
            tree._tires.Add(tire.Transform);
        }
        // Sits on the tree's root instead of on a tire, so the blocked area does not move while
        // tires are shifted or tilted.
        var obstacle = go.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Cylinder;
        obstacle.Radius = ObstacleRadius;
        obstacle.Height = 2.5f;
        tree._ground = PlayerShapes.Cylinder("Ground", go.Transform, new Vector3(0, 0.02f, 0), GroundRadius, 0.04f, GroundColor).GameObject;
        tree._lerpTime = LerpTime;
        tree._maxZRotation = MaxZRotation;
        tree._startSwayDistance = StartSwayDistance;
        tree._maxSwayDistance = MaxSwayDistance;
        return tree;
    }

    /// <summary>
    /// Combines a ring of sparkles at the foot of the tree with an arrow above it, returned
    /// inactive for the game to show.
    /// </summary>
    private static GameObject ReadyParticle(Transform parent)
    {
        var go = PlayerShapes.Node("ReadyParticle", parent, TreeAt);
        MinigameEffects.Sparkles("Ring", go.Transform, new Vector3(0, 0.1f, 0), MinigameEffects.Gold, 1.2f, 14);
        // Works out from the tire constants at 0.17 + 7 × 0.34 + 0.9 = 3.45, so the arrow rises
        // with a taller column. Its lowest corner is near 2.92, clear of the top tire's upper face
        // at 2.36.
        var arrow = PlayerShapes.Node("Arrow", go.Transform, new Vector3(0, TireBottom + TireCount * TireSpacing + 0.9f, 0));
        var tip = PlayerShapes.Shape("Tip", arrow.Transform, PrimitiveType.Box, new Vector3(0, -0.25f, 0), new Vector3(0.4f, 0.4f, 0.12f), ArrowColor);
        // An eighth of a turn stands the square on its corner, and the lower corner serves as the
        // arrow's point.
        tip.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        PlayerShapes.Box("Shaft", arrow.Transform, new Vector3(0, 0.15f, 0), new Vector3(0.18f, 0.5f, 0.12f), ArrowColor);
        var bob = arrow.AddComponent<HintMotion>();
        bob.Offset = new Vector3(0, 0.25f, 0);
        bob.Period = 1f;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The hand and label share one root, so a single switch shows or hides both. The hand's 150
    /// units of travel plus its half width of 55 stay within the root's half width of 300.
    /// </summary>
    private static GameObject Hint(Transform overlay)
    {
        var root = Ui.Rect("SwipeHint", overlay, new Vector2(0.5f, 0.5f), new Vector2(600, 300), new Vector2(0, -250));
        var hand = Ui.Rect("Hand", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 30));
        // Takes no raycasts, so the picture cannot intercept the swipe it is showing.
        var palm = Ui.Image(hand, Color.White, raycastTarget: false);
        palm.Round = true;
        var motion = hand.GameObject.AddComponent<HintMotion>();
        motion.Offset = new Vector3(150, 0, 0);
        motion.Period = 1f;
        var label = Ui.Rect("Label", root.Transform, new Vector2(0.5f, 0f), new Vector2(600, 60), new Vector2(0, 10), new Vector2(0.5f, 0f));
        Ui.Text(label, HintText, 40, Color.White, bold: true);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>Arms forward, leaning 12 degrees into the tree, and back.</summary>
    public static readonly AnimationClip Push = new("TirePush", ClipLength, false, (t, pose) =>
    {
        // Half a sine wave: 0 at the start, 1 at 0.2 and back to 0 at 0.4. At 0.1 it is about
        // 0.71, so the body leans 8.5 degrees and the arms turn −57. The clamp holds times past
        // the end at the rest pose instead of letting the sine go negative.
        var k = MathF.Sin(MathF.PI * Math.Clamp(t / ClipLength, 0f, 1f));
        pose.Rotate(CharacterClips.Body, new Vector3(12f * k, 0, 0));
        pose.Rotate(CharacterClips.ArmL, new Vector3(-80f * k, 0, 0));
        pose.Rotate(CharacterClips.ArmR, new Vector3(-80f * k, 0, 0));
    });

    /// <summary>Arms back, leaning 8 degrees away, and back.</summary>
    public static readonly AnimationClip Pull = new("TirePull", ClipLength, false, (t, pose) =>
    {
        // Same curve as Push with opposite signs and smaller angles: at 0.2 the body is at −8
        // degrees and the arms at 40. Both clips begin and end at zero rotation, so either can
        // follow the other without a jump.
        var k = MathF.Sin(MathF.PI * Math.Clamp(t / ClipLength, 0f, 1f));
        pose.Rotate(CharacterClips.Body, new Vector3(-8f * k, 0, 0));
        pose.Rotate(CharacterClips.ArmL, new Vector3(40f * k, 0, 0));
        pose.Rotate(CharacterClips.ArmR, new Vector3(40f * k, 0, 0));
    });
}
