using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Scrap;
using ScrapPile = Pelloran.Scrap.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>Piles, pile groups and yards built from boxes. A yard faces -z, the way the camera looks at it.</summary>
public static class ScrapYardTemplates
{
    public static readonly Color RustDark = new(0.5f, 0.26f, 0.14f);
    public static readonly Color RustLight = new(0.7f, 0.4f, 0.22f);
    public static readonly Color Floor = new(0.42f, 0.4f, 0.37f);
    public static readonly Color Panel = new(0.5f, 0.48f, 0.44f);

    /// <summary>Distance between the piles of a group, centre to centre.</summary>
    public const float PileSpacing = 2.5f;

    /// <summary>
    /// The hit area covers the row of piles, where the hammer lands, and reaches 2.3 into the walkway in
    /// front of them, where the player stands to swing.
    /// </summary>
    public static readonly Vector3 HammerAreaSize = new(8f, 2f, 3.5f);
    public static readonly Vector3 HammerAreaCentre = new(0f, 1f, 0.6f - 3.5f / 2);

    public static readonly Vector3 PunchScale = new(0.15f);
    public const float PunchDuration = 0.25f;

    public const float GroundSize = 9f;
    public const float PanelSize = 3f;

    /// <summary>
    /// The heaps a pile is made of, largest first, one inside the other. Parts break in this order, so a pile
    /// hit down to its second or last part is a smaller heap of the same shape: base, top and footprint.
    /// </summary>
    public static readonly (string Name, Vector3 Base, Vector3 Top)[] PileHeaps =
    {
        ("Outer", new Vector3(1.6f, 0.7f, 1.2f), new Vector3(1.0f, 0.45f, 0.8f)),
        ("Middle", new Vector3(1.2f, 0.55f, 0.9f), new Vector3(0.75f, 0.35f, 0.6f)),
        ("Core", new Vector3(0.8f, 0.4f, 0.6f), new Vector3(0.5f, 0.25f, 0.4f)),
    };

    /// <summary>
    /// A 1.6 × 1.2 rust heap at the medium pile's size, drawn as three nested heaps (each with its own obstacle);
    /// <see cref="PileLook"/> scales it to the pile it shows.
    /// </summary>
    public static ScrapPile Pile(string name, Transform parent, Vector3 localPosition)
    {
        var go = Shapes.Node(name, parent, localPosition);
        var root = Shapes.Node("Root", go.Transform, Vector3.Zero);
        var pile = go.AddComponent<ScrapPile>();
        pile._parts = new GameObject?[PileHeaps.Length];
        pile._obstacles = new NavObstacle?[PileHeaps.Length];
        for (var i = 0; i < PileHeaps.Length; i++)
        {
            var (partName, baseSize, topSize) = PileHeaps[i];
            var (under, over) = i % 2 == 0 ? (RustDark, RustLight) : (RustLight, RustDark);
            var part = Shapes.Node(partName, root.Transform, Vector3.Zero);
            Shapes.Box("Base", part.Transform, new Vector3(0, baseSize.Y / 2, 0), baseSize, under);
            Shapes.Box("Top", part.Transform, new Vector3(0, baseSize.Y + topSize.Y / 2, 0), topSize, over);
            pile._parts[i] = part;
            // The obstacle sits beside the part, not on it, so hiding the part's boxes leaves it to the pile.
            var obstacleObject = Shapes.Node(partName + "Obstacle", root.Transform, new Vector3(0, baseSize.Y / 2, 0));
            var obstacle = obstacleObject.AddComponent<NavObstacle>();
            obstacle.Size = baseSize;
            pile._obstacles[i] = obstacle;
        }
        pile._root = root;
        pile._effectRoot = Shapes.Node("EffectRoot", go.Transform, new Vector3(0, 0.8f, 0)).Transform;
        pile._hammerHitEffect = ScrapEffects.HitSparks;
        pile._explosionEffect = ScrapEffects.ExplosionChunks;
        go.AddComponent<PileLook>()._pile = pile;
        return pile;
    }

    /// <summary>Three piles 2.5 apart with their hit area in front.</summary>
    public static ScrapGroup Group(string name, Transform parent, Vector3 localPosition)
    {
        var go = Shapes.Node(name, parent, localPosition);
        var group = go.AddComponent<ScrapGroup>();
        var piles = new ScrapPile?[3];
        for (var i = 0; i < piles.Length; i++)
            piles[i] = Pile($"Scrap{i + 1}", go.Transform, new Vector3((i - 1) * PileSpacing, 0, 0));
        group._scraps = piles;
        group._punch = new ScrapGroup.PunchAnimator(
            Array.ConvertAll(piles, p => (Transform?)p!.Transform), PunchScale, PunchDuration);
        group._spawnEffect = ScrapEffects.SpawnDust;
        group._effectRoot = go.Transform;
        group._itemDrop = true;

        var area = Shapes.Node("HammerArea", go.Transform, HammerAreaCentre);
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = HammerAreaSize;
        var detector = area.AddComponent<HammerAreaDetector>();
        detector._group = group;
        detector._collider = box;
        group._hammerArea = detector;
        return group;
    }

    /// <summary>Where a yard's only group stands: its piles and walkway together centred on the ground.</summary>
    public const float LoneGroupZ = 1.2f;

    /// <summary>How far in front of its middle pile a yard's group has its own point.</summary>
    public const float WalkInDepth = 1.8f;

    /// <summary>Depth a group takes with the walkway of its hit area; groups of a yard sit this far apart.</summary>
    public const float GroupDepth = 4.8f;

    /// <summary>A yard: its ground and one group per settings entry, one behind the other.</summary>
    public static ScrapYardController Yard(string name, Transform? parent, Vector3 position, params ScrapGroupSettings?[] groups)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return Fill(go.AddComponent<ScrapYardController>(), groups);
    }

    /// <summary>Builds a yard's ground and groups under its object.</summary>
    public static ScrapYardController Fill(ScrapYardController yard, params ScrapGroupSettings?[] groups)
    {
        yard._groundPannel = Ground(yard.Transform);
        yard._scrapGroups = new ScrapGroup?[groups.Length];
        var firstZ = LoneGroupZ + (groups.Length - 1) * 1.2f;
        for (var i = 0; i < groups.Length; i++)
        {
            // Workers walk to a group's own point: it stands on the walkway in front of the middle pile.
            var group = Group($"ScrapGroup{i + 1}", yard.Transform, new Vector3(0, 0, firstZ - i * GroupDepth - WalkInDepth));
            for (var c = 0; c < group.Transform.ChildCount; c++) group.Transform.GetChild(c).LocalPosition += new Vector3(0, 0, WalkInDepth);
            yard._scrapGroups[i] = group;
        }
        TileHitAreas(yard._scrapGroups);
        yard._scrapGroupSettings = groups.ToArray();
        return yard;
    }

    /// <summary>
    /// How far from a yard's centre its hit areas reach: the floor's edge. A character on the cell's rim beyond it
    /// still touches an area with its body, while one on the next cell stays clear of it.
    /// </summary>
    public const float HitAreaReach = GroundSize / 2;

    /// <summary>
    /// Stretches the groups' hit areas so that together they cover the yard's whole cell with no strip between
    /// them: the first group's reaches the floor's far edge, the last one's its near edge, and neighbours meet halfway
    /// between their walkways. A player anywhere on the yard's ground has the hammer out, and a rider entering anywhere gets off.
    /// </summary>
    private static void TileHitAreas(ScrapGroup?[] groups)
    {
        var top = HitAreaReach;
        for (var i = 0; i < groups.Length; i++)
        {
            var group = groups[i]!;
            // The piles and their areas stand WalkInDepth behind the group's own point.
            var z = group.Transform.LocalPosition.Z;
            var bottom = -HitAreaReach;
            if (i + 1 < groups.Length)
            {
                var ownFront = z + WalkInDepth + HammerAreaCentre.Z - HammerAreaSize.Z / 2;
                var nextBack = groups[i + 1]!.Transform.LocalPosition.Z + WalkInDepth + HammerAreaCentre.Z + HammerAreaSize.Z / 2;
                bottom = (ownFront + nextBack) / 2;
            }
            var area = group._hammerArea!;
            area.Transform.LocalPosition = new Vector3(0, HammerAreaCentre.Y, (top + bottom) / 2 - z);
            ((BoxCollider)area.Collider!).Size = new Vector3(2 * HitAreaReach, HammerAreaSize.Y, top - bottom);
            top = bottom;
        }
    }

    /// <summary>The 9 × 9 floor and three rows of three panels; the middle row is turned a quarter.</summary>
    public static ScrapYardController.GroundPannel Ground(Transform parent)
    {
        var ground = new ScrapYardController.GroundPannel();
        var node = Shapes.Node("GroundPannel", parent, Vector3.Zero);
        ground._ground = Shapes.Box("Ground", node.Transform, new Vector3(0, 0.05f, 0), new Vector3(GroundSize, 0.1f, GroundSize), Floor).GameObject;
        for (var row = 0; row < 3; row++)
        {
            var panels = new GameObject?[3];
            for (var i = 0; i < 3; i++)
            {
                var at = new Vector3((i - 1) * PanelSize, 0.05f, (1 - row) * PanelSize);
                var panel = Shapes.Box($"Panel{row + 1:00}_{i + 1}", node.Transform, at, new Vector3(PanelSize, 0.1f, PanelSize), Panel).GameObject;
                if (row == 1) panel.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                panels[i] = panel;
            }
            ground.SetRow(row, panels);
        }
        return ground;
    }
}
