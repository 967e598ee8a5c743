using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Scrap;
using PlayerShapes = Pelloran.Content.Player.Shapes;
using ScrapPile = Pelloran.Scrap.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>
/// The gold-floored reward yard: two rows of golden piles facing each other across an aisle, an entrance
/// inside the block's edge, the yard camera and the scene's offer dialog.
/// </summary>
public static class RewardScrapYardTemplates
{
    public static readonly Color Floor = new(0.45f, 0.36f, 0.16f);
    public static readonly Color PanelColor = new(0.55f, 0.45f, 0.2f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);

    /// <summary>Distance of each row of piles from the yard's centre line.</summary>
    public const float RowX = 3.6f;

    public static readonly float[] PileZ = { -2.5f, 0f, 2.5f };

    /// <summary>From the piles' back to 2.3 in front of them, leaving a 1-unit aisle between the two areas.</summary>
    public static readonly Vector3 HammerAreaSize = new(8f, 2f, 3.9f);
    public static readonly Vector3 HammerAreaCentre = new(0f, 1f, -1.15f);

    /// <summary>1.5 inside every edge of the block, so the block's own trigger fires first and keeps its camera from undoing the yard's.</summary>
    public static readonly Vector3 EntranceSize = new(7f, 2f, 7f);

    public static readonly Vector3 VcamOffset = new(0f, 13f, -9f);
    public const float VcamPitch = 55f;

    public const string SignText = "Golden scrap";

    public const int DialogSortOrder = 105;
    public const string DialogTitle = "Golden scrap yard";
    public const string DialogBody = "Watch a video to open the piles";
    public const string RewardLabel = "Open";

    /// <summary>The yard's groups.</summary>
    public static readonly ScrapGroupSettings[] Groups = { ScrapAssets.ScrapGroupGolden, ScrapAssets.ScrapGroupGolden };

    /// <summary>Builds the yard on the cell; returns its unlock handler.</summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var yard = Yard("RewardScrapYard", cell.Transform, Groups);
        yard._blockLinker = cell;
        return yard.OnUnlockd;
    }

    /// <summary>A reward yard under <paramref name="parent"/>, its dialog on its own overlay.</summary>
    public static RewardScrapYardController Yard(string name, Transform? parent, params ScrapGroupSettings[] groups)
    {
        var go = new GameObject(name, parent);
        var yard = go.AddComponent<RewardScrapYardController>();
        yard._groundPannel = ScrapYardTemplates.Ground(go.Transform);
        Recolour(go.Transform.Find("GroundPannel")!);
        Sign(go.Transform);

        yard._scrapGroups = new RewardScrapGroup?[groups.Length];
        for (var i = 0; i < groups.Length; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            yard._scrapGroups[i] = Group($"RewardGroup{i + 1}", go.Transform, new Vector3(side * RowX, 0, 0), side < 0 ? -90f : 90f);
        }
        yard._scrapGroupSettings = groups.ToArray();

        var entrance = PlayerShapes.Node("Entrance", go.Transform, new Vector3(0, 1, 0));
        var box = entrance.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = EntranceSize;
        yard._detector = entrance.AddComponent<CharacterDetector>();

        var cam = new GameObject("RewardYardVcam", go.Transform);
        cam.Transform.LocalPosition = VcamOffset;
        cam.Transform.LocalEulerAngles = new Vector3(VcamPitch, 0, 0);
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.FieldOfView = PlayerSceneContentFov;
        vcam.Priority = VirtualCamera.DefaultPriority;
        cam.SetActive(false);
        yard._vcam = vcam;

        yard._dialog = Dialog(go.Transform);
        return yard;
    }

    private static float PlayerSceneContentFov => Player.PlayerSceneContent.FieldOfView;

    /// <summary>Three golden piles along the group's x, hit area in front (-z).</summary>
    public static RewardScrapGroup Group(string name, Transform parent, Vector3 localPosition, float yaw)
    {
        var go = PlayerShapes.Node(name, parent, localPosition);
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var group = go.AddComponent<RewardScrapGroup>();
        var piles = new ScrapPile?[PileZ.Length];
        // The group's x runs along the yard's z; piles listed from the yard's -z end.
        for (var i = 0; i < piles.Length; i++)
        {
            var along = yaw < 0 ? -PileZ[i] : PileZ[i];
            piles[i] = GoldenPile($"Scrap{i + 1}", go.Transform, new Vector3(along, 0, 0));
        }
        group._scraps = piles;
        group._punch = new ScrapGroup.PunchAnimator(Array.ConvertAll(piles, p => (Transform?)p!.Transform), ScrapYardTemplates.PunchScale, ScrapYardTemplates.PunchDuration);
        group._spawnEffect = ScrapEffects.SpawnDust;
        group._effectRoot = go.Transform;
        group._itemDrop = true;

        var area = PlayerShapes.Node("HammerArea", go.Transform, HammerAreaCentre);
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = HammerAreaSize;
        var detector = area.AddComponent<RewardHammerAreaDetector>();
        detector._group = group;
        detector._collider = box;
        group._rewardHammerArea = detector;
        return group;
    }

    /// <summary>A rust heap with a gold top and a gold disc under it.</summary>
    public static ScrapPile GoldenPile(string name, Transform parent, Vector3 localPosition)
    {
        var pile = ScrapYardTemplates.Pile(name, parent, localPosition);
        if (pile._parts.Length > 0 && pile._parts[0]?.GetComponent<MeshRenderer>() is { } top) top.Material = new Material("GoldTop") { Color = Gold };
        var disc = PlayerShapes.Cylinder("GoldEffect", pile._root!.Transform, new Vector3(0, 0.02f, 0), 1.1f, 0.04f, Gold).GameObject;
        pile._goldEffect = disc;
        return pile;
    }

    private static void Recolour(Transform ground)
    {
        foreach (var renderer in ground.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.Material = new Material(renderer.GameObject.Name) { Color = renderer.GameObject.Name == "Ground" ? Floor : PanelColor };
    }

    private static void Sign(Transform yard)
    {
        var sign = PlayerShapes.Node("Sign", yard, new Vector3(0, 0, 4.2f));
        PlayerShapes.Box("Post", sign.Transform, new Vector3(0, 0.9f, 0), new Vector3(0.15f, 1.8f, 0.15f), ScrapYardTemplates.RustDark);
        PlayerShapes.Box("Board", sign.Transform, new Vector3(0, 2f, 0), new Vector3(3.2f, 0.8f, 0.1f), Floor);
        City.Shapes.Label("Label", sign.Transform, new Vector3(0, 2f, -0.1f), SignText, 0.5f, Gold);
    }

    /// <summary>The offer, on its own overlay above the HUD, hidden until the yard shows it.</summary>
    public static RewardScrapDialog Dialog(Transform? parent)
    {
        var f = RewardDialogLayout.Build("RewardScrapDialog", DialogTitle, RewardLabel, 900, parent, DialogSortOrder);
        var dialog = f.Canvas.GameObject.AddComponent<RewardScrapDialog>();
        RewardDialogLayout.ScrapIcon(f.Panel, "ScrapIcon", 96, new Vector2(-150, 120));
        var amount = RewardDialogLayout.Line(f.Panel, "ScaleFactor", "", 120, 96, RewardDialogLayout.AmountColor, bold: true, width: 360);
        amount.Rect.AnchoredPosition = new Vector2(60, 120);
        RewardDialogLayout.Line(f.Panel, "Body", DialogBody, -20, 44, Color.White);
        dialog._root = f.Root.GameObject;
        dialog._btnReward = f.Reward;
        dialog._btnClosed = f.Decline;
        dialog._scaleFactor = amount;
        return dialog;
    }
}
