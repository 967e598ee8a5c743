/*
 * Builds the treasure chest that stands on a map cell and the reward dialog that shows a second
 * chest. Both share BuildModel and the Idle and Open clips, which find the parts they move by the
 * names in Model and Lid. BuildOnCell goes through Build and returns the action that unlocks the
 * chest. The dialog's chest is filmed by its own camera into a texture, and the dialog displays
 * that texture as a picture. The code here only assembles and wires; the controller and the dialog
 * component receive their parts through fields.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Scrap;
using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Meta;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Meta;

/// <summary>The treasure chest on its cell and its dialog, which films a second chest 500 units below the map.</summary>
public static class ChestBoxTemplates
{
    public const string DialogName = "ChestBoxDialog";
    public const string DialogTitle = "Treasure chest";
    public const string CanvasName = "ChestBoxCanvas";
    public const string Lid = "Lid";
    public const string Model = "Model";
    public const float IdleTime = 2.0f;
    public const float OpenTime = 0.8f;
    public const int PreviewSize = 512;

    public static readonly Color Wood = new(0.5f, 0.3f, 0.14f);
    public static readonly Color Band = new(0.95f, 0.75f, 0.2f);
    public static readonly Vector3 BodySize = new(1.6f, 0.9f, 1.1f);
    public static readonly Vector3 TimerAt = new(0, 2.3f, 0);
    public static readonly Vector3 DetectorSize = new(3, 2, 3);
    /// <summary>
    /// A world position, used for the preview chest and as the origin of its camera, so the two
    /// move together when it changes.
    /// </summary>
    public static readonly Vector3 PreviewAt = new(0, -500, 0);

    /// <summary>The shipped settings: a day's fill and four times the level's coin efficiency.</summary>
    public static ChestBoxSettings Settings() => new(ChestBoxSettings.DefaultTime, ChestBoxSettings.DefaultScaleFactor, LevelTables.CoinEfficiency);

    /// <summary>
    /// Builds the chest for a map anchor and returns its unlock action for the caller to run. The
    /// anchor's id becomes the timer key, with a fixed id standing in when the anchor has none.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        var chest = Build("ChestBox", cell.Transform, Settings(), anchor.Id ?? "c1_chest_001");
        chest._blockLinker = cell;
        return chest.OnUnloked;
    }

    /// <summary>
    /// Assembles a chest and fills the controller's fields. The cell link is not set here;
    /// BuildOnCell adds it afterwards.
    /// </summary>
    public static ChestBoxController Build(string name, Transform? parent, ChestBoxSettings? settings, string key)
    {
        var go = new GameObject(name, parent);
        var chest = go.AddComponent<ChestBoxController>();
        // Holds the model, the obstacle and the sparkles. The timer and the detector hang from the
        // outer object instead, so hiding this node leaves them alone.
        var root = PlayerShapes.Node("Chest", go.Transform, Vector3.Zero);
        var model = BuildModel(root.Transform);
        var animator = model.AddComponent<AnimationPlayer>();
        // Centred at half its height so that it stands on the ground, and 0.1 wider than the body
        // on each side.
        var obstacle = PlayerShapes.Node("Obstacle", root.Transform, new Vector3(0, 0.6f, 0)).AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(1.8f, 1.2f, 1.3f);
        var sparkles = MetaEffects.Sparkles(root.Transform, new Vector3(0, 1.1f, 0));

        var timerText = City.Shapes.Label("Timer", go.Transform, TimerAt, "", 0.6f);
        // The controller gets the whole canvas above the text, so switching it takes the complete
        // label. This relies on the label's text living under a Canvas.
        var timer = timerText.GameObject.GetComponentInParent<Canvas>()!.GameObject;

        // At height 1 with a box 2 high, the trigger reaches from the ground to y = 2.
        var trigger = PlayerShapes.Node("Detector", go.Transform, new Vector3(0, 1, 0));
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = DetectorSize;
        var detector = trigger.AddComponent<CharacterDetector>();

        chest._settings = settings;
        chest._timerKey = key;
        chest._root = root;
        chest._timerObject = timer;
        chest._timerText = timerText;
        // The clips are shared by the chests and the dialog; this works because they compute the
        // pose from t alone and keep no state.
        chest._clips = new ChestBoxController.AnimClips { Idle = Idle, Open = Open };
        chest._animator = animator;
        chest._boxEffect = sparkles;
        chest._popEffect = MetaEffects.DustRing;
        chest._goldPopupper = GoldPopupTemplate.GoldPopupper;
        chest._detector = detector;
        return chest;
    }

    /// <summary>The chest model: a brown body with gold bands and a lid hinged at the back.</summary>
    public static GameObject BuildModel(Transform parent)
    {
        var model = PlayerShapes.Node(Model, parent, Vector3.Zero);
        PlayerShapes.Box("Body", model.Transform, new Vector3(0, BodySize.Y / 2, 0), BodySize, Wood);
        // The bands are 0.02 larger than the body in height and depth, so they stand 0.01 proud
        // and their faces never coincide with the wood.
        PlayerShapes.Box("BandL", model.Transform, new Vector3(-0.5f, BodySize.Y / 2, 0), new Vector3(0.12f, 0.92f, 1.12f), Band);
        PlayerShapes.Box("BandR", model.Transform, new Vector3(0.5f, BodySize.Y / 2, 0), new Vector3(0.12f, 0.92f, 1.12f), Band);
        // The lid's pivot sits on the back edge, so turning it about x opens it upwards.
        var lid = PlayerShapes.Node(Lid, model.Transform, new Vector3(0, BodySize.Y, 0.55f));
        // The z of -0.55 cancels the pivot's 0.55, which centres the closed lid over the body;
        // 0.15 is half the lid's height, so its underside rests on the hinge line.
        PlayerShapes.Box("LidTop", lid.Transform, new Vector3(0, 0.15f, -0.55f), new Vector3(1.62f, 0.3f, 1.12f), Wood);
        PlayerShapes.Box("LidBandL", lid.Transform, new Vector3(-0.5f, 0.15f, -0.55f), new Vector3(0.12f, 0.32f, 1.14f), Band);
        PlayerShapes.Box("LidBandR", lid.Transform, new Vector3(0.5f, 0.15f, -0.55f), new Vector3(0.12f, 0.32f, 1.14f), Band);
        // A child of the lid, so it swings along. From the pivot at 0.55 it lands at z = -0.57, on
        // the front face across the seam.
        PlayerShapes.Box("Lock", lid.Transform, new Vector3(0, 0, -1.12f), new Vector3(0.22f, 0.26f, 0.06f), Band);
        return model;
    }

    /// <summary>A 2-second loop: the lid rattles and the chest bobs.</summary>
    public static readonly AnimationClip Idle = new("ChestIdle", IdleTime, true, (t, pose) =>
    {
        // One full turn per loop, so both movements are back at zero when the clip starts again.
        var phase = t / IdleTime * MathF.Tau;
        // Clipping the negative half lets the chest hop and then rest: it peaks at 0.05 after 0.5
        // s and stays down for the second half.
        pose.Move(Model, new Vector3(0, 0.05f * MathF.Max(0, MathF.Sin(phase)), 0));
        // Three rattles per loop, the first peaking at -6 degrees after about 0.17 s. The clipping
        // keeps the lid from sinking into the body.
        pose.Rotate(Lid, new Vector3(-6f * MathF.Max(0, MathF.Sin(phase * 3)), 0, 0));
    });

    /// <summary>0.8 s: the lid swings to -110 degrees about x.</summary>
    public static readonly AnimationClip Open = new("ChestOpen", OpenTime, false, (t, pose) =>
    {
        // Clamped so that a time past the end holds the lid open.
        var k = Math.Clamp(t / OpenTime, 0f, 1f);
        // Eases out, quick at first and slow at the end: at half time k = 0.5 gives 1 - 0.25 =
        // 0.75, or -82.5 degrees.
        pose.Rotate(Lid, new Vector3(-110f * (1 - (1 - k) * (1 - k)), 0, 0));
    });

    /// <summary>
    /// Must stay above DialogSlot, whose initialiser reads it; static initialisers run in the order
    /// they are written.
    /// </summary>
    public static Template Dialog { get; } = new(DialogName, BuildDialog);

    /// <summary>The registry slot.</summary>
    public static DialogSettings DialogSlot { get; } = new(Dialog);

    private static GameObject BuildDialog()
    {
        var go = new GameObject(DialogName);
        var dialog = go.AddComponent<ChestBoxDialog>();

        var canvas = Ui.OverlayCanvas(CanvasName, RewardDialogLayout.SortOrder, go.Transform);
        Ui.Image(Ui.Fill("Backdrop", canvas.Transform), RewardDialogLayout.BackdropColor);
        var body = Ui.Rect("Body", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 1150));
        Ui.Image(body, RewardDialogLayout.PanelColor);
        Ui.Text(Ui.Rect("Title", body.Transform, new Vector2(0.5f, 1f), new Vector2(700, 110), new Vector2(0, -30), new Vector2(0.5f, 1f)), DialogTitle, 68, Color.White, bold: true)
            .RaycastTarget = false;
        var close = Ui.Button(Ui.Rect("Close", body.Transform, new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-70, -70)), RewardDialogLayout.DeclineColor, "\u00D7", 72);
        close.GameObject.AddComponent<ButtonClickCancelSound>();

        // The link between the two halves of the dialog: the preview camera draws into this
        // texture and the picture below shows it through a sprite.
        var texture = new RenderTexture(PreviewSize, PreviewSize, "chest preview");
        var raw = Ui.Image(Ui.Rect("ChestView", body.Transform, new Vector2(0.5f, 0.5f), new Vector2(560, 560), new Vector2(0, 120)), Color.White, raycastTarget: false);
        raw.Sprite = Sprite.Create(texture);

        var coinLayout = Ui.Rect("Coins", body.Transform, new Vector2(0.5f, 0.5f), new Vector2(500, 100), new Vector2(0, -250));
        RewardDialogLayout.Coin(coinLayout, "Coin", 80, new Vector2(-120, 0));
        // Left-aligned, so the amount keeps its place beside the coin however many digits it has.
        var coinText = Ui.Text(Ui.Rect("CoinText", coinLayout.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 100), new Vector2(70, 0)), "", 72, RewardDialogLayout.AmountColor, TextAnchor.MiddleLeft, bold: true);
        coinText.RaycastTarget = false;

        var buttonRect = Ui.Rect("OpenButton", body.Transform, new Vector2(0.5f, 0f), new Vector2(520, 140), new Vector2(0, 130));
        var button = Ui.Button(buttonRect, Color.Clear);
        // The base picture carries the colour and catches the press; the button's own image stays clear.
        Ui.Image(Ui.Fill("Base", buttonRect.Transform), ChestBoxDialog.FullColor);
        var animator = button.GameObject.AddComponent<UiStateAnimator>();
        animator.NormalColor = Color.White;
        var btnText = Ui.Text(Ui.Fill("Label", buttonRect.Transform), ChestBoxDialog.OpenNow, 60, Color.White, bold: true);
        btnText.RaycastTarget = false;

        // The preview chest and its camera, far below the map so the world camera never sees them.
        var preview = PlayerShapes.Node("Preview", go.Transform, Vector3.Zero);
        // Sets the world position, so the chest lands at the same place wherever the dialog itself
        // stands.
        preview.Transform.Position = PreviewAt;
        var model = BuildModel(preview.Transform);
        var player = model.AddComponent<AnimationPlayer>();
        var effect = MetaEffects.Sparkles(preview.Transform, new Vector3(0, 1.1f, 0));
        var cam = new GameObject("PreviewCamera", preview.Transform);
        // Placed on the -z side, where the lock is. The position has to be set before LookAt,
        // which works out the direction from it.
        cam.Transform.Position = PreviewAt + new Vector3(0, 2.2f, -3.4f);
        cam.Transform.LookAt(PreviewAt + new Vector3(0, 0.6f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.TargetTexture = texture;
        // Matches the panel behind the picture, so the edges of the preview do not show.
        camera.ClearColor = RewardDialogLayout.PanelColor;

        dialog._body = body.Transform;
        dialog._btnReward = button;
        dialog._btnClosed = close;
        dialog._coinText = coinText;
        dialog._btnText = btnText;
        dialog._rawImage = raw;
        dialog._clips = new ChestBoxDialog.AnimClips { Idle = Idle, Open = Open };
        dialog._animator = player;
        dialog._effect = effect;
        dialog._coinTextLayout = coinLayout.GameObject;
        dialog._overlay = canvas.GameObject;
        return go;
    }
}
