/*
 * Builds the daily spin stand: its wheel, trigger, camera, countdown sign, coin popup and screen
 * panel, along with the reward tables it plays with. BuildOnCell calls Build with the shipped
 * settings, links the result to its cell and returns the unlock action. Build assembles the parts
 * and hands them to two components, DailySpinController for the stand and DailySpinGameController
 * for the game on it. The wheel's geometry, icons and labels all use the same segment numbering,
 * clockwise from the top, so a change to one must be carried through to the others. World parts
 * face -z, toward the camera.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Hud;
using Pelloran.Content.Scrap;
using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Meta;
using Pelloran.Minigames;
using Pelloran.Player;
using Pelloran.Services;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Meta;

/// <summary>
/// The daily spin stand: a purple base with an eight-segment wheel on a post, facing -z toward its camera, a
/// countdown sign to the east and the game's panel along the bottom of the screen.
/// </summary>
public static class DailySpinTemplates
{
    /// <summary>
    /// A day in seconds: 24 × 60 × 60.
    /// </summary>
    public const int RespawnTime = 86400;
    public const int MaxSpinCount = 3;
    public const string UiName = "DailySpinGameUI";
    public const string PanelName = "Panel";
    public const string SpinLabel = "SPIN";
    public const string CloseLabel = "Close";
    /// <summary>
    /// Higher than the HUD's 10, so the panel lies over it.
    /// </summary>
    public const int UiSortOrder = 30;
    /// <summary>Bottom-centre, in the strip between the wheel and the HUD's motorcycle and shop buttons.</summary>
    public static readonly Vector2 PanelAt = new(0, 420);
    /// <summary>
    /// Shared by the spin, reward and spin-again buttons, which take turns at this spot.
    /// </summary>
    public static readonly Vector2 MainButtonAt = new(-150, 0);
    public static readonly Vector2 CloseAt = new(260, 0);

    public const float BaseRadius = 2.5f;
    public const float WheelRadius = 1.5f;
    /// <summary>
    /// Distance of an icon's centre from the hub. With a size of 0.5 the icon spans 0.8 to 1.3,
    /// inside the wheel's radius of 1.5.
    /// </summary>
    public const float IconRadius = 1.05f;
    public const float IconSize = 0.5f;
    /// <summary>
    /// Centre of the label along the spoke. Its 0.8 long box runs from 0.2 to 1.0, so it starts
    /// just outside the hub's 0.18.
    /// </summary>
    public const float LabelRadius = 0.6f;
    public const float LabelHeight = 0.3f;
    public const float VcamFieldOfView = 40f;
    /// <summary>
    /// World units per canvas unit of the popup, so its 4 by 2 canvas measures 2 by 1 in the world.
    /// </summary>
    public const float PopupUnitsToWorld = 0.5f;
    public const float PopupStartY = -1f;
    public const float TitleHeight = 0.4f;
    public const float TimeHeight = 0.6f;

    public static readonly Vector3 WheelAt = new(0, 2.6f, 1.2f);
    public static readonly Vector3 EnterAt = new(0, 1, -1.4f);
    public static readonly Vector3 EnterSize = new(1.6f, 2, 1.6f);
    /// <summary>
    /// Relative to the stand, like WheelAt, so their difference gives the camera's viewing
    /// direction.
    /// </summary>
    public static readonly Vector3 VcamAt = new(0, 3.4f, -5);
    public static readonly Vector3 SignAt = new(2.8f, 0, 0);
    public static readonly Vector3 PopupAt = new(0, 4.8f, 1);

    public static readonly Color BasePurple = new(0.45f, 0.25f, 0.65f);
    public static readonly Color PostColor = new(0.35f, 0.3f, 0.4f);
    public static readonly Color RimColor = new(0.98f, 0.85f, 0.3f);
    public static readonly Color PointerRed = new(0.9f, 0.15f, 0.15f);
    public static readonly Color SignColor = new(0.3f, 0.18f, 0.45f);
    public static readonly Color SpinGreen = Color.Hex("#2E9E5B");
    public static readonly Color CloseGrey = new(0.35f, 0.37f, 0.42f);

    /// <summary>The wedges' colours, segment 0 first.</summary>
    public static readonly Color[] WedgeColors =
    {
        new(0.95f, 0.3f, 0.3f), new(1f, 0.65f, 0.15f), new(0.98f, 0.88f, 0.2f), new(0.35f, 0.8f, 0.35f),
        new(0.2f, 0.75f, 0.85f), new(0.3f, 0.45f, 0.95f), new(0.65f, 0.35f, 0.9f), new(0.95f, 0.4f, 0.75f),
    };

    /// <summary>Each table's segments: C for coins, S for scrap, and the scale factor of the level's coin efficiency.</summary>
    public static readonly (string Title, bool Multiply, string Segments)[] Tables =
    {
        ("Day 1", false, "C2 S6 C1 S10 C5 S4 C3 S20"),
        ("Day 2", true, "C3 S8 C2 S12 C6 S6 C4 S25"),
        ("Day 3", true, "C4 S10 C3 S15 C8 S8 C5 S30"),
    };

    /// <summary>The shipped settings: a day's wait, three spins a game, three tables.</summary>
    public static DailySpinSettings Settings(CoinEfficiencySettings? efficiency = null)
    {
        // Without an efficiency of its own the caller gets the level table's, and it feeds the
        // rewards of all the tables.
        var table = efficiency ?? LevelTables.CoinEfficiency;
        return new DailySpinSettings
        {
            RespawnTime = RespawnTime,
            MaxSpinCount = MaxSpinCount,
            SpinRewardTables = Array.ConvertAll(Tables, t => Table(t.Title, t.Multiply, t.Segments, table)),
        };
    }

    /// <summary>A table from its segment line, "C2 S6 …".</summary>
    public static SpinRewardTable Table(string title, bool multiply, string segments, CoinEfficiencySettings efficiency) => new()
    {
        TitleText = title,
        DoesRewardMultiply = multiply,
        AllRewards = Array.ConvertAll(segments.Split(' ', StringSplitOptions.RemoveEmptyEntries), s =>
        {
            // Reads the number after the letter, so "C2" gives 2. The invariant culture keeps a
            // decimal point working under every system language; text that is not a number throws.
            var factor = float.Parse(s[1..], System.Globalization.CultureInfo.InvariantCulture);
            // Only a capital C makes coins; any other letter becomes scrap.
            return s[0] == 'C'
                ? (DailySpinReward)new DailySpinRewardCoin(efficiency, factor)
                : new DailySpinRewardScrap(efficiency, factor);
        }),
    };

    /// <summary>
    /// Builds the stand for a map cell and returns its unlock action for the caller to run; neither
    /// the scene nor the anchor affects the result.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var stand = Build("DailySpin", cell.Transform, Settings());
        stand._blockLinker = cell;
        return stand.OnUnlock;
    }

    /// <summary>
    /// Assembles a stand and wires both controllers. Settings are passed on as they come, null
    /// included, and the cell link is left for BuildOnCell to set.
    /// </summary>
    public static DailySpinController Build(string name, Transform? parent, DailySpinSettings? settings)
    {
        var go = new GameObject(name, parent);
        var stand = go.AddComponent<DailySpinController>();
        // Holds the physical stand, the camera and the game controller. The screen panel hangs
        // from the outer object instead, so switching this node does not switch the panel's
        // canvas.
        var content = PlayerShapes.Node("Content", go.Transform, Vector3.Zero);
        PlayerShapes.Cylinder("Base", content.Transform, new Vector3(0, 0.05f, 0), BaseRadius, 0.1f, BasePurple);
        // Centred at half the wheel's height, so it reaches from the ground to the hub, and set
        // 0.25 behind the wheel.
        PlayerShapes.Box("Post", content.Transform, new Vector3(0, WheelAt.Y / 2, WheelAt.Z + 0.25f), new Vector3(0.35f, WheelAt.Y, 0.3f), PostColor);
        var obstacle = PlayerShapes.Node("Obstacle", content.Transform, new Vector3(0, 1, WheelAt.Z + 0.25f)).AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(0.8f, 2, 0.6f);

        var game = content.AddComponent<DailySpinGameController>();
        var wheel = BuildWheel(content.Transform);

        // A child of the content and not of the wheel, so it stays on top while the wheel turns
        // beneath it.
        var pointer = PlayerShapes.Shape("Pointer", content.Transform, PrimitiveType.Cone, WheelAt + new Vector3(0, WheelRadius + 0.2f, -0.15f), new Vector3(0.35f, 0.45f, 0.35f), PointerRed);
        // Flipped about x so that the cone points down at the wheel.
        pointer.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        pointer.Material.Unlit = true;

        // Lies in front of the wheel, from z = -2.2 to -0.6, and reaches from the ground to y = 2.
        var enter = PlayerShapes.Node("Enter", content.Transform, EnterAt);
        var box = enter.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = EnterSize;

        var cam = new GameObject("DailySpinVcam", content.Transform);
        cam.Transform.LocalPosition = VcamAt;
        // Aims at the wheel's centre. Both points are local to the content, so the aim holds
        // however the stand is placed or turned.
        cam.Transform.LocalRotation = Rotations.LookRotation(WheelAt - VcamAt, Vector3.UnitY);
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.FieldOfView = VcamFieldOfView;
        vcam.Priority = VirtualCamera.DefaultPriority;
        // Starts switched off, so the stand does not claim the view before a game uses this
        // camera.
        cam.SetActive(false);

        // The sign: a board on a post east of the wheel, its texts turned to the camera.
        var sign = PlayerShapes.Node("TimerContent", content.Transform, SignAt);
        PlayerShapes.Box("SignPost", sign.Transform, new Vector3(0, 1.1f, 0), new Vector3(0.15f, 2.2f, 0.15f), PostColor);
        PlayerShapes.Box("SignBoard", sign.Transform, new Vector3(0, 2.4f, 0), new Vector3(1.9f, 1.1f, 0.12f), SignColor);
        var title = City.Shapes.Label("Title", sign.Transform, new Vector3(0, 3.4f, 0), "", TitleHeight);
        var time = City.Shapes.Label("Time", sign.Transform, new Vector3(0, 2.5f, 0), "", TimeHeight, MetaEffects.Gold);

        var popup = BuildPopupper(content.Transform);
        var sparkles = MetaEffects.Sparkles(content.Transform, WheelAt + new Vector3(0, 0, -0.2f));
        sparkles.ShapeRadius = WheelRadius;
        sparkles.EmissionRate = 30;
        sparkles.StartSize = new FloatRange(0.12f, 0.22f);
        // Set playing before the object is switched off. The game receives the object and not the
        // particle component, so it shows and hides the effect by switching the object.
        sparkles.Play();
        sparkles.GameObject.SetActive(false);

        game._vCam = vcam;
        // Has to be set before the guard is built below, which finds the canvas through it.
        game._ui = BuildPanel(go.Transform);
        game._spinWheelRoot = wheel.Transform;
        game._spinWheel = wheel;
        game._gold = ScrapEffects.GoldBurst;
        game._sellPopupper = popup;
        game._sparkleParticle = sparkles.GameObject;

        stand._settings = settings;
        stand._content = content;
        stand._enterCollider = box;
        stand._spinWheel = wheel.Transform;
        stand._gameController = game;
        stand._ui = new DailySpinUI { TimerContent = sign, TimerTitleText = title, TimerTimeText = time };
        // The canvas is reached as the parent of the panel, so the panel must remain a direct
        // child of it. The 0.2 added to the radius covers the rim, which stands out by 0.12.
        WheelViewGuard.Build(go, game._ui.Content!.Transform.Parent!.GetComponent<Canvas>()!, vcam, wheel.Transform, WheelRadius + 0.2f);

        return stand;
    }

    /// <summary>
    /// The wheel: eight wedges on a gold rim, each with its prize icon and label. It turns about its z axis, and
    /// item k sits at (sin 45k°, cos 45k°), clockwise as the camera sees it, so a turn of k × 45 brings it on top.
    /// </summary>
    public static DailySpinWheel BuildWheel(Transform parent)
    {
        var root = PlayerShapes.Node("SpinWheel", parent, WheelAt);
        var wheel = root.AddComponent<DailySpinWheel>();
        // Slightly larger than the wedges, leaving a gold ring 0.12 wide, and set behind them in
        // z.
        var rim = PlayerShapes.Cylinder("Rim", root.Transform, new Vector3(0, 0, 0.06f), WheelRadius + 0.12f, 0.1f, RimColor);
        // A cylinder stands along y, so a quarter turn about x makes its flat side face the
        // camera.
        rim.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        PlayerShapes.Cylinder("Hub", root.Transform, new Vector3(0, 0, -0.06f), 0.18f, 0.06f, RimColor).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Both pictures must be stored before the loop, which reads the coin icon back from the
        // wheel.
        wheel._coinIcon = CoinIcon;
        wheel._scrapIcon = HudIcons.Bolt;
        // Wedge, item and list entry share the index k, so the entry at position k of the item
        // list always belongs to segment k.
        for (var k = 0; k < DailySpinWheel.SegmentCount; k++)
        {
            Wedge(root.Transform, k);
            // The node sits at the hub and its children are pushed out along its own y, so turning
            // it carries them round the wheel. For k = 2 the turn is -90 degrees and the icon ends
            // up at +x, the third place clockwise.
            var item = PlayerShapes.Node($"Item{k}", root.Transform, Vector3.Zero);
            // Turned so each label reads outward from the hub.
            item.Transform.LocalEulerAngles = new Vector3(0, 0, -k * DailySpinWheel.SegmentAngle);
            var iconObject = PlayerShapes.Node("Icon", item.Transform, new Vector3(0, IconRadius, -0.04f));
            var icon = iconObject.AddComponent<SpriteRenderer>();
            icon.Size = new Vector2(IconSize, IconSize);
            // Starts as a coin with an empty label; the SpinItem below keeps both, so they can be
            // changed once the prizes are known.
            icon.Sprite = wheel._coinIcon;
            var label = WheelLabel(item.Transform, new Vector3(0, LabelRadius, -0.05f));
            // The text runs from the hub outward, so neighbouring labels never overlap.
            label.GetComponentInParent<Canvas>()!.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            wheel._allItems.Add(new SpinItem(icon, label));
        }
        return wheel;
    }

    /// <summary>
    /// Creates one outlined label on its own small world canvas and returns the front text; the
    /// dark copy follows it through LabelOutline.
    /// </summary>
    private static Text WheelLabel(Transform parent, Vector3 at)
    {
        const float unitsPerWorld = 100f;
        // The canvas is laid out at 100 units per world unit and scaled back by 1/100: 80 by 30
        // units become 0.8 by 0.3 in the world, with text 22.5 units high.
        var size = new Vector2(0.8f * unitsPerWorld, LabelHeight * unitsPerWorld);
        // Does not turn to the camera, since the label has to rotate with its wheel.
        var canvas = Ui.WorldCanvas("Label", parent, size, 1f / unitsPerWorld, faceCamera: false);
        canvas.Transform.LocalPosition = at;
        // Made before the white text so that it lies behind, offset by 2 units, or 0.02 in the
        // world.
        var outline = Ui.Text(Ui.Rect("Outline", canvas.Transform, new Vector2(0.5f, 0.5f), size, new Vector2(2, -2)), "", size.Y * 0.75f, new Color(0.1f, 0.1f, 0.12f), bold: true);
        var text = Ui.Text(Ui.Rect("Text", canvas.Transform, new Vector2(0.5f, 0.5f), size), "", size.Y * 0.75f, Color.White, bold: true);
        outline.RaycastTarget = false;
        text.RaycastTarget = false;
        text.GameObject.AddComponent<LabelOutline>().Setup(text, outline);
        return text;
    }

    /// <summary>A flat fan from the hub to the rim over segment k's 45 degrees, facing -z.</summary>
    private static void Wedge(Transform parent, int k)
    {
        // Six slices of 7.5 degrees approximate the arc. They need the hub plus seven arc points,
        // hence steps + 2 vertices, and three indices each.
        const int steps = 6;
        var verts = new Vector3[steps + 2];
        var normals = new Vector3[steps + 2];
        // Left at zero, because the wedge gets its look from the material's colour alone.
        var uv = new Vector2[steps + 2];
        var tris = new int[steps * 3];
        verts[0] = Vector3.Zero;
        for (var i = 0; i <= steps; i++)
        {
            // Starts half a segment early so that the wedge is centred on its item: segment 0
            // covers -22.5 to 22.5 degrees and segment 1 covers 22.5 to 67.5.
            var deg = k * DailySpinWheel.SegmentAngle - DailySpinWheel.SegmentAngle / 2 + i * DailySpinWheel.SegmentAngle / steps;
            var a = deg * Rotations.Deg2Rad;
            // Sine for x and cosine for y put zero degrees at the top and count clockwise for the
            // camera, the same rule the items follow.
            verts[i + 1] = new Vector3(MathF.Sin(a) * WheelRadius, MathF.Cos(a) * WheelRadius, 0);
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = -Vector3.UnitZ;
        // Clockwise as seen from -z, the winding the engine's quads face that way with.
        for (var i = 0; i < steps; i++)
        {
            // Each slice joins the hub with two neighbouring arc points; the last one, i = 5, uses
            // points 6 and 7, the end of the array.
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            tris[i * 3 + 2] = i + 2;
        }
        var mesh = new Mesh($"Wedge{k}") { Vertices = verts, Normals = normals, Uv = uv, Triangles = tris };
        mesh.RecalculateBounds();
        // Lifted 0.02 toward the camera, which brings the fan in front of the rim disc.
        var go = PlayerShapes.Node($"Wedge{k}", parent, new Vector3(0, 0, -0.02f));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // The remainder wraps round to the first colour if there are more segments than colours.
        r.Material.Color = WedgeColors[k % WedgeColors.Length];
    }

    /// <summary>The coin's "+N": a world canvas at half a unit per canvas unit, rising from y −1.</summary>
    public static readonly Template Popupper = new("SpinSellPopupper", () =>
    {
        var go = new GameObject("SellPopupper");
        // The billboard turns the whole popup to the camera, so the canvas below is told not to do
        // it as well.
        go.AddComponent<CameraFacingBillboard>();
        var canvas = Ui.WorldCanvas("Canvas", go.Transform, new Vector2(4, 2), PopupUnitsToWorld, faceCamera: false);
        var popup = go.AddComponent<SellPopupper>();
        popup._group = canvas.GameObject.AddComponent<CanvasGroup>();
        var counter = Ui.Rect("Counter", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(4, 1f));
        // Canvas units, so the text starts half a world unit below the popup's centre.
        counter.AnchoredY = PopupStartY;
        popup._counter = counter;
        popup._count = Ui.Text(counter, "+0", 0.8f, MetaEffects.Gold, bold: true);
        go.SetActive(false);
        return go;
    });

    /// <summary>
    /// Places a hidden copy of the popup above the wheel. It belongs to the stand, and the game
    /// controller is handed this one instance.
    /// </summary>
    private static SellPopupper BuildPopupper(Transform parent)
    {
        var go = EngineObject.Instantiate(Popupper, parent);
        go.Transform.LocalPosition = PopupAt;
        go.SetActive(false);
        return go.GetComponent<SellPopupper>()!;
    }

    /// <summary>
    /// Builds the screen panel and returns the references the game controller works with. The panel
    /// starts switched off while its canvas stays on, so showing it means activating Content.
    /// </summary>
    private static DailySpinGameUI BuildPanel(Transform parent)
    {
        var canvas = Ui.OverlayCanvas(UiName, UiSortOrder, parent);
        var panel = Ui.Rect(PanelName, canvas.Transform, new Vector2(0.5f, 0f), new Vector2(1000, 160), PanelAt);
        var spinRect = Ui.Rect("SpinButton", panel.Transform, new Vector2(0.5f, 0.5f), RewardButtonTemplate.DefaultSize, MainButtonAt);
        var spin = Ui.Button(spinRect, SpinGreen, SpinLabel, 64);
        spin.GameObject.AddComponent<ButtonClickSound>();
        // This button and the next stand exactly where the spin button is, so no more than one of
        // the three should be visible at a time.
        var reward = RewardButtonTemplate.Create(panel.Transform, "SpinRewardButton", DailySpinGameController.SpinText, position: MainButtonAt);
        var again = RewardButtonTemplate.Create(panel.Transform, "SpinAgainButton", DailySpinGameController.BonusSpinText, position: MainButtonAt);
        var closeRect = Ui.Rect("CloseButton", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(260, 110), CloseAt);
        var close = Ui.Button(closeRect, CloseGrey, CloseLabel, 48);
        close.GameObject.AddComponent<ButtonClickCancelSound>();
        panel.GameObject.SetActive(false);
        // The reward buttons' texts are looked up by the child name "Label"; if that name changes,
        // the lookup quietly gives null and no error appears here.
        return new DailySpinGameUI
        {
            Content = panel.GameObject,
            SpinButton = spin,
            SpinRewardButton = reward,
            SpinRewardButtonText = reward.Transform.Find("Label")?.GetComponent<Text>(),
            SpinAgainButton = again,
            SpinAgainButtonText = again.Transform.Find("Label")?.GetComponent<Text>(),
            CloseButton = close,
        };
    }

    /// <summary>
    /// Painted on first use and then shared by all wheels, so the texture is made once and not when
    /// the class loads.
    /// </summary>
    private static readonly Lazy<Sprite> s_coin = new(() =>
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "SpinCoin");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Maps pixel centres to the range -1 to 1 with the origin in the middle: x = 0 becomes
            // about -0.98 and x = 63 about 0.98.
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
            var d = p.Length();
            // Tested from the outside in: transparent beyond 0.95, rim down to 0.78, gold within.
            // The colours come from the HUD, so both coins match.
            tex.SetPixel(x, y, d > 0.95f ? Color.Clear : d > 0.78f ? HudBuilder.CoinRim : HudBuilder.CoinGold);
        }
        // Called once after the last pixel, since SetPixel changes only take effect in the
        // finished texture with Apply.
        tex.Apply();
        return Sprite.Create(tex, "SpinCoin");
    });

    /// <summary>The coin prize's icon: a gold disc with a darker rim.</summary>
    public static Sprite CoinIcon => s_coin.Value;

    /// <summary>
    /// Keeps a label's dark copy showing the same text, so code that changes a prize needs to set
    /// the front text only.
    /// </summary>
    private sealed class LabelOutline : Behaviour
    {
        private Text? _label, _outline;

        public void Setup(Text label, Text outline) => (_label, _outline) = (label, outline);

        /// <summary>
        /// Runs after the frame's normal updates, so a text changed there is matched in the same
        /// frame.
        /// </summary>
        protected override void LateUpdate()
        {
            // Does nothing until Setup has supplied both texts, and writes only on a difference,
            // so an unchanged label is not set again each frame.
            if (_label is not null && _outline is not null && _outline.Value != _label.Value) _outline.Value = _label.Value;
        }
    }
}
