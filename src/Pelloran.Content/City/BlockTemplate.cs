/*
 * Assembles a map block as a tree of objects and hands the finished parts to its Block component.
 * Build makes the visible pieces twice, once as the walkable model and once as the copy that the
 * release animation scales, and gives both sets to the same setters so they can be kept alike.
 * Pieces makes ground, bridge and one road shape per road type; Road draws a shape from the edges
 * Arms reports. Pad makes the two lock pads, which start hidden. SetParts comes last, since it
 * needs the parts to exist.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Engine;
using Pelloran.Player;
using static Pelloran.Content.City.Shapes;

namespace Pelloran.Content.City;

/// <summary>Builds one map block from shapes: ground or bridge, the road pieces, the locks, triggers and obstacles.</summary>
public static class BlockTemplate
{
    /// <summary>
    /// The shapes below use literal sizes cut for a 10-unit cell (slab 10, road edge at 5, pad
    /// 9.6), so changing this alone would move the blocks apart without resizing them.
    /// </summary>
    public const float CellSize = 10f;

    public static readonly Color Ground = new(0.45f, 0.72f, 0.35f);
    public static readonly Color Deck = new(0.55f, 0.38f, 0.22f);
    public static readonly Color Asphalt = new(0.25f, 0.25f, 0.28f);
    /// <summary>
    /// The fourth number is alpha; it has an effect because Pad marks the slab's material as
    /// transparent.
    /// </summary>
    public static readonly Color LockPad = new(1f, 0.97f, 0.85f, 0.55f);
    public static readonly Color LockFrame = new(1f, 0.82f, 0.1f);
    public static readonly Color LvPad = new(0.62f, 0.7f, 0.85f, 0.55f);
    public static readonly Color LvFrame = new(0.45f, 0.55f, 0.78f);

    /// <summary>Scale over the release: overshoot, settle, rest.</summary>
    public static Curve ReleaseEasing() => new(
        new CurveKey(0f, 0f, 0f, 3.2f),
        new CurveKey(0.55f, 1.15f, 0f, 0f),
        new CurveKey(0.8f, 0.95f, 0f, 0f),
        new CurveKey(1f, 1f, 0f, 0f));

    /// <summary>Centre of grid cell (x, y) in the world.</summary>
    public static Vector3 CellCentre(int x, int y) => new(CellSize * x, 0, CellSize * y);

    /// <summary>
    /// The components go on the root first and are set up once their children exist. The caller
    /// still has to give the block its type and links, as CityBuilder does.
    /// </summary>
    public static Block Build(Transform parent, int x, int y)
    {
        var root = new GameObject($"Block_{x}_{y}", parent);
        // This is the world position, so an offset on the parent does not shift the grid: cell (2,
        // 1) lands at (20, 0, 10).
        root.Transform.Position = CellCentre(x, y);
        var block = root.AddComponent<Block>();
        var modelSetter = root.AddComponent<BlockModelSetter>();
        var roadSetter = root.AddComponent<RoadModelSetter>();
        var release = root.AddComponent<ReleaseBlockAnimation>();

        var model = Empty("Model", root.Transform);
        var detectorBox = model.AddComponent<BoxCollider>();
        detectorBox.IsTrigger = true;
        // Centred at half its height, the box starts at ground level and reaches 3 units up.
        detectorBox.Center = new Vector3(0, 1.5f, 0);
        detectorBox.Size = new Vector3(10, 3, 10);
        model.AddComponent<CharacterDetector>();
        // Only this set carries navigation surfaces. The copy made below is for show, and giving
        // it surfaces too would put two walkable layers in the same place.
        var (models, roads) = Pieces(model.Transform, walkable: true);

        var releaseRoot = Empty("ReleaseModel", root.Transform);
        var (copyModels, copyRoads) = Pieces(releaseRoot.Transform, walkable: false);

        // Both arrays come from Pieces, so the same index means the same piece in the model and in
        // the copy.
        modelSetter.Setup(models, copyModels);
        roadSetter.Setup(roads, copyRoads);
        release.Setup(releaseRoot, ReleaseEasing());

        var (locker, costText) = Pad("Locker", root.Transform, LockPad, LockFrame, padlock: true);
        var (lvLocker, lvText) = Pad("LvLocker", root.Transform, LvPad, LvFrame, padlock: false);
        // A composite format with two slots, to be filled with numbers; the other pad's label
        // starts empty.
        lvText.Value = "{0}/{1}";

        // Reaches 1.5 units into each neighbour, so the player pays standing on the open cell's edge.
        var payArea = Empty("PayArea", root.Transform);
        var pay = payArea.AddComponent<BoxCollider>();
        pay.IsTrigger = true;
        pay.Center = new Vector3(0, 2, 0);
        pay.Size = new Vector3(13, 4, 13);

        var obstacle = Empty("Obstacle", root.Transform).AddComponent<NavObstacle>();
        obstacle.Center = new Vector3(0, 0, 0);
        obstacle.Size = new Vector3(10, 3, 10);
        var obstacleBridge = Empty("ObstacleBridge", root.Transform).AddComponent<NavObstacle>();
        obstacleBridge.Size = new Vector3(10, 3, 10);

        block.SetParts(new BlockParts
        {
            Model = model,
            Locker = locker,
            LvLocker = lvLocker,
            Colliders = new Collider?[] { pay },
            Obstacle = obstacle,
            ObstacleBridge = obstacleBridge,
            LockCostText = costText,
            LvLockCostText = lvText,
            BlockModelSetter = modelSetter,
            RoadModelSetter = roadSetter,
            ReleaseAnimation = release,
        });
        return block;
    }

    /// <summary>
    /// Makes one full set of pieces under the parent. The order of the returned arrays matters:
    /// models are ground at 0 and bridge at 1, and roads are indexed by the number of their
    /// RoadType.
    /// </summary>
    private static (GameObject?[] Models, GameObject?[] Roads) Pieces(Transform parent, bool walkable)
    {
        // One unit thick and centred at -0.5, so its top is at y = 0. The deck is 0.5 thick at
        // -0.25 and ends level with it, which lets a player cross from ground to bridge without a
        // step.
        var slab = Box("Ground", parent, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Ground);
        var bridge = Empty("Bridge", parent);
        Box("Deck", bridge.Transform, new Vector3(0, -0.25f, 0), new Vector3(4, 0.5f, 10), Deck);
        Box("RailL", bridge.Transform, new Vector3(-1.9f, 0.4f, 0), new Vector3(0.15f, 0.6f, 10), Deck * 0.8f);
        Box("RailR", bridge.Transform, new Vector3(1.9f, 0.4f, 0), new Vector3(0.15f, 0.6f, 10), Deck * 0.8f);
        // Both loops take just -1 and 1, giving four pillars at x = ±1.6 and z = ±3.5. Each runs
        // from -2.7 to -0.3, so its top is sunk into the deck.
        for (var i = -1; i <= 1; i += 2)
        for (var j = -1; j <= 1; j += 2)
            Shape("Pillar", bridge.Transform, PrimitiveType.Cylinder, new Vector3(1.6f * i, -1.5f, 3.5f * j), new Vector3(0.6f, 1.2f, 0.6f), Deck * 0.7f);
        if (walkable)
        {
            // Only a shown piece is walkable: a surface counts while its object is active.
            slab.AddComponent<NavSurface>();
            // The bridge root has no shape of its own, so its surface is a child with the deck's
            // size and centre. Being under the bridge, it stops counting when the bridge is
            // hidden.
            var deckSurface = Empty("DeckSurface", bridge.Transform, new Vector3(0, -0.25f, 0)).AddComponent<NavSurface>();
            deckSurface.Size = new Vector3(4, 0.5f, 10);
        }
        // The length comes from the rule table, so a road type added there gets a slot here; it
        // also needs a row in Arms to be drawn with its edges.
        var roads = new GameObject?[RoadModelSetter.RuledLines.Length];
        roads[0] = Empty("Road_None", parent);
        // Only the empty piece shows until a road is set, so a bridge (whose road is never set) reads none.
        for (var i = 1; i < roads.Length; i++)
        {
            roads[i] = Road((RoadType)i, parent);
            roads[i]!.SetActive(false);
        }
        return (new GameObject?[] { slab, bridge }, roads);
    }

    private static GameObject Road(RoadType type, Transform parent)
    {
        var road = Empty("Road_" + type, parent);
        var (up, down, left, right) = Arms(type);
        // The test compares enum numbers, so the four Stop members must stay next to each other.
        // They are named for the closed side: StopUpper opens downwards, and its barrier stands at
        // z = +0.6.
        if (type is >= RoadType.StopUpper and <= RoadType.StopRight)
        {
            // A dead end: asphalt from the open edge to a barrier just past the centre, so the road visibly
            // ends there and a player standing at the centre is in front of the barrier, not inside it.
            var open = up ? Vector3.UnitZ : down ? -Vector3.UnitZ : left ? -Vector3.UnitX : Vector3.UnitX;
            var alongX = open.X != 0;
            var length = 5f + StopOvershoot;
            // The stub is 5.6 long and centred 2.2 towards the open edge, so it runs from 5 at the
            // edge to -0.6, right under the barrier.
            var centre = open * (5f - length / 2f);
            Box("Stub", road.Transform, centre + new Vector3(0, 0.02f, 0), alongX ? new Vector3(length, 0.04f, 4) : new Vector3(4, 0.04f, length), Asphalt);
            var bar = Empty("Barrier", road.Transform, -open * StopOvershoot + new Vector3(0, 0.5f, 0));
            // The stripes are laid out along the bar's own x axis, which already crosses a road
            // along z; a road along x needs the quarter turn.
            if (alongX) bar.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
            // Four stripes, each 1 wide, at -1.5, -0.5, 0.5 and 1.5 span the road's width of 4,
            // red first and then white in turn.
            for (var i = 0; i < 4; i++)
                Box("Stripe", bar.Transform, new Vector3(-1.5f + i, 0, 0), new Vector3(1, 0.4f, 0.3f), i % 2 == 0 ? new Color(0.85f, 0.15f, 0.15f) : Color.White);
            return road;
        }
        // The middle square ends at ±2 and each arm runs from 2 to 5, so pieces meet without
        // overlap and join the neighbour's arm at the cell edge. A type without arms shows this
        // square alone.
        Box("Centre", road.Transform, new Vector3(0, 0.02f, 0), new Vector3(4, 0.04f, 4), Asphalt);
        if (up) Box("Up", road.Transform, new Vector3(0, 0.02f, 3.5f), new Vector3(4, 0.04f, 3), Asphalt);
        if (down) Box("Down", road.Transform, new Vector3(0, 0.02f, -3.5f), new Vector3(4, 0.04f, 3), Asphalt);
        if (left) Box("Left", road.Transform, new Vector3(-3.5f, 0.02f, 0), new Vector3(3, 0.04f, 4), Asphalt);
        if (right) Box("Right", road.Transform, new Vector3(3.5f, 0.02f, 0), new Vector3(3, 0.04f, 4), Asphalt);
        return road;
    }

    /// <summary>How far past the centre a dead end's barrier stands, on its closed side.</summary>
    public const float StopOvershoot = 0.6f;

    /// <summary>Which edges a road piece reaches: up is +y (+z), left is −x.</summary>
    public static (bool Up, bool Down, bool Left, bool Right) Arms(RoadType type) => type switch
    {
        RoadType.Virtical => (true, true, false, false),
        RoadType.Horizontal => (false, false, true, true),
        RoadType.Cross => (true, true, true, true),
        RoadType.TurnUpperLeft => (true, false, true, false),
        RoadType.TurnUpperRight => (true, false, false, true),
        RoadType.TurnBottomLeft => (false, true, true, false),
        RoadType.TurnBottomRight => (false, true, false, true),
        RoadType.TRoadUpper => (true, false, true, true),
        RoadType.TRoadBottom => (false, true, true, true),
        RoadType.TRoadLeft => (true, true, true, false),
        RoadType.TRoadRight => (true, true, false, true),
        RoadType.StopUpper => (false, true, false, false),
        RoadType.StopBottom => (true, false, false, false),
        RoadType.StopLeft => (false, false, false, true),
        RoadType.StopRight => (false, false, true, false),
        _ => (false, false, false, false),
    };

    /// <summary>
    /// Prices stand low on the pad's near edge, in front of the padlock as the camera sees it, so the lock just
    /// ahead shows its price below the HUD rather than up in the counters' band.
    /// </summary>
    public static readonly Vector3 CostLabelPosition = new(0, 1.1f, -3.4f);
    public const float CostLabelHeight = 2.4f;
    public static readonly Color CostCoin = new(1f, 0.8f, 0.15f);
    public static readonly Color CostCoinRim = new(0.72f, 0.5f, 0.05f);

    /// <summary>A coin in front of the price, on the label itself, so the two move together.</summary>
    private static void CoinBeside(Engine.UI.Text text)
    {
        var canvas = text.Transform.Parent!;
        // 2.4 * 100 * 0.7 = 168 in canvas units. The offsets below are fractions of it, so the
        // coin keeps its place beside the price when the label height changes.
        var size = CostLabelHeight * 100f * 0.7f;
        var rim = Engine.UI.Ui.Rect("CoinRim", canvas, new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(-size * 0.6f, 0));
        Engine.UI.Ui.Image(rim, CostCoinRim, raycastTarget: false).Round = true;
        var face = Engine.UI.Ui.Rect("Coin", rim.Transform, new Vector2(0.5f, 0.5f), new Vector2(size * 0.78f, size * 0.78f));
        Engine.UI.Ui.Image(face, CostCoin, raycastTarget: false).Round = true;
        rim.Transform.SetSiblingIndex(0);
        // The price starts just right of the coin.
        for (var i = 0; i < canvas.ChildCount; i++)
        {
            var child = canvas.GetChild(i);
            // Children without both a text and a rect, such as the coin itself, are left where
            // they are.
            if (child.GameObject.GetComponent<Engine.UI.Text>() is not { } t || child.GameObject.GetComponent<Engine.UI.RectTransform>() is not { } r) continue;
            t.Alignment = Engine.UI.TextAnchor.MiddleLeft;
            // The coin's right edge is at -100.8 + 84 = -16.8. For a centred rect, moving by half
            // its width less 8.4 puts the left edge at -8.4, a small gap after the coin whatever
            // the rect's width.
            r.AnchoredX += r.Size.X * 0.5f - size * 0.05f;
        }
    }

    /// <summary>
    /// Builds a hidden pad and returns it with its label. The padlock flag picks both the emblem
    /// and the coin: a padlock and a coin beside the price, or a flattened ball and plain text.
    /// </summary>
    private static (GameObject Pad, Engine.UI.Text Text) Pad(string name, Transform parent, Color pad, Color frame, bool padlock)
    {
        var root = Empty(name, parent);
        Box("Slab", root.Transform, new Vector3(0, 0.05f, 0), new Vector3(9.6f, 0.1f, 9.6f), pad).GetComponent<MeshRenderer>()!.Material.Transparent = true;
        // The strips sit at 4.7 and are 0.3 wide, so they cover the slab's rim at 4.8 and end at
        // 4.85, short of the cell edge at 5. Frames of neighbouring cells therefore do not touch.
        Box("FrameN", root.Transform, new Vector3(0, 0.15f, 4.7f), new Vector3(9.6f, 0.2f, 0.3f), frame);
        Box("FrameS", root.Transform, new Vector3(0, 0.15f, -4.7f), new Vector3(9.6f, 0.2f, 0.3f), frame);
        Box("FrameE", root.Transform, new Vector3(4.7f, 0.15f, 0), new Vector3(0.3f, 0.2f, 9.6f), frame);
        Box("FrameW", root.Transform, new Vector3(-4.7f, 0.15f, 0), new Vector3(0.3f, 0.2f, 9.6f), frame);
        if (padlock)
        {
            Box("LockBody", root.Transform, new Vector3(0, 1.2f, 0), new Vector3(1.6f, 1.3f, 0.6f), frame);
            Box("Shackle", root.Transform, new Vector3(0, 2.2f, 0), new Vector3(1.1f, 0.9f, 0.25f), new Color(0.75f, 0.75f, 0.78f));
        }
        else
        {
            Shape("Star", root.Transform, PrimitiveType.Sphere, new Vector3(0, 1.5f, 0), new Vector3(1.4f, 1.4f, 0.4f), new Color(1f, 0.85f, 0.2f));
        }
        var text = Label("CostLabel", root.Transform, CostLabelPosition, "", CostLabelHeight);
        if (padlock) CoinBeside(text);
        // Hidden last, once everything is in place; both pads of a new block stay off until
        // something activates them.
        root.SetActive(false);
        return (root, text);
    }
}
