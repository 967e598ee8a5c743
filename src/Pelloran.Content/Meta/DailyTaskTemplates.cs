/*
 * Assembles the daily task board from simple shapes and its dialog from UI helpers, then stores
 * the parts in the fields of the components that run them. BuildOnCell puts a board under a map
 * cell with missions from Patterns and returns the board's OnUnloked for the caller to invoke.
 * Dialog and Row wrap the two private builders as templates; BuildDialog passes Row on as a
 * template, so a new dialog has an empty list. Texts, gauge and hidden parts start blank here, and
 * DailyTaskController, DailyTaskDialog and DailyTaskItem hold the references needed to fill them.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Meta;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Meta;

/// <summary>The daily task board on its cell, its two mission patterns and its dialog.</summary>
public static class DailyTaskTemplates
{
    public const string DialogName = "DailyTaskDialog";
    public const string DialogTitle = "Daily tasks";
    public const string TimerCaption = "New tasks in";
    /// <summary>
    /// BuildRow uses this for the row and BuildDialog for the list, so a change resizes both, while
    /// the dialog body stays 1120 high and must still have room for five rows.
    /// </summary>
    public const float RowHeight = 150f;

    public static readonly Color BoardWood = new(0.55f, 0.38f, 0.22f);
    public static readonly Color BoardPaper = new(0.95f, 0.92f, 0.82f);
    public static readonly Color GaugeGreen = Color.Hex("#3FB950");
    public static readonly Color GaugeBack = Color.Hex("#2A2F3A");
    public static readonly Color ClaimYellow = Color.Hex("#F2C230");
    public static readonly Color RowColor = Color.Hex("#3A4458");

    public static readonly Vector3 IconAt = new(0, 3.3f, 0);
    /// <summary>
    /// With DetectorSize this covers x -1.5 to 1.5, y 0 to 2 and z -2.5 to -0.5, the ground on the
    /// side the paper faces (negative z).
    /// </summary>
    public static readonly Vector3 DetectorAt = new(0, 1, -1.5f);
    public static readonly Vector3 DetectorSize = new(3, 2, 2);

    /// <summary>
    /// The class T and the type value are passed separately and the compiler does not check that
    /// they belong together: T picks the mission class, while type sets the tag and the icon. Each
    /// call makes a new mission, but missions of one type share the sprite cached by MissionIcons.
    /// </summary>
    private static DailyTaskMission M<T>(MissionType type, string title, int count, int reward) where T : DailyTaskMission, new() =>
        new T { _type = type, _title = title, _count = count, _reward = reward, _icon = MissionIcons.For(type) };

    /// <summary>The two patterns the board alternates between, day by day.</summary>
    public static DailyTaskSettings[] Patterns() =>
    [
        new("DailyTaskSettings0",
            M<MissionScrap>(MissionType.BreakScrap, "Break 10 scrap piles", 10, 30),
            M<MissionUnlock>(MissionType.UnlockBlock, "Unlock a block", 1, 50),
            M<MissionTireTree>(MissionType.TireTree, "Shake a tire tree", 1, 40),
            M<MissionCarWash>(MissionType.CarWash, "Wash a car", 1, 60),
            M<MissionCarRepair>(MissionType.RepairCar, "Repair and sell a car", 1, 80)),
        new("DailyTaskSettings1",
            M<MissionScrap>(MissionType.BreakScrap, "Break 20 scrap piles", 20, 50),
            M<MissionUnlock>(MissionType.UnlockBlock, "Unlock 2 blocks", 2, 80),
            M<MissionTireChange>(MissionType.TireChange, "Change a car's tires", 1, 60),
            M<MissionWindowWash>(MissionType.WindowWash, "Wash a car window", 1, 60),
            M<MissionCarRepair>(MissionType.RepairCar, "Repair and sell 2 cars", 2, 120)),
    ];

    /// <summary>
    /// The linker is set after Build returns and before the caller receives the callback, so
    /// OnUnloked cannot be invoked through it on a board without its cell.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        // The board takes its place from being a child of the cell, so neither the scene nor the
        // anchor is needed; the signature is the same as that of ShopStandTemplates.BuildOnCell.
        _ = scene;
        _ = anchor;
        // Patterns builds new arrays and missions at each call, so two boards never hold the same
        // mission objects.
        var board = Build("DailyTask", cell.Transform, Patterns());
        board._blockLinker = cell;
        return board.OnUnloked;
    }

    /// <summary>
    /// Works without a cell: parent may be null, and _blockLinker is left for the caller to set.
    /// Null entries in patterns are passed on unchecked, so whatever reads _settings has to cope
    /// with them.
    /// </summary>
    public static DailyTaskController Build(string name, Transform? parent, DailyTaskSettings?[] patterns)
    {
        var go = new GameObject(name, parent);
        var board = go.AddComponent<DailyTaskController>();
        // Wood, paper and title hang under this node, while the claim icon and the detector are
        // its siblings, so switching the node off hides the board without touching those two.
        var root = PlayerShapes.Node("Board", go.Transform, Vector3.Zero);
        PlayerShapes.Box("PostL", root.Transform, new Vector3(-1.4f, 1.25f, 0.1f), new Vector3(0.16f, 2.5f, 0.16f), BoardWood);
        PlayerShapes.Box("PostR", root.Transform, new Vector3(1.4f, 1.25f, 0.1f), new Vector3(0.16f, 2.5f, 0.16f), BoardWood);
        PlayerShapes.Box("Frame", root.Transform, new Vector3(0, 1.8f, 0), new Vector3(3.1f, 2.1f, 0.12f), BoardWood);
        // Depths are stacked towards negative z to keep faces from coinciding: the frame's front
        // is at -0.06, the paper's at -0.09, the notes' at -0.11, and the title floats at -0.3.
        PlayerShapes.Box("Paper", root.Transform, new Vector3(0, 1.8f, -0.07f), new Vector3(2.8f, 1.8f, 0.04f), BoardPaper);
        // Centres fall at x -0.9, 0 and 0.9; at 0.6 wide that leaves gaps of 0.3 and keeps the
        // outer edges at 1.2, inside the paper's 1.4.
        for (var i = 0; i < 3; i++)
            PlayerShapes.Box($"Note{i}", root.Transform, new Vector3(-0.9f + i * 0.9f, 1.6f, -0.1f), new Vector3(0.6f, 0.7f, 0.02f), new Color(0.85f, 0.85f, 0.7f));
        City.Shapes.Label("Title", root.Transform, new Vector3(0, 2.45f, -0.3f), DialogTitle, 0.45f, new Color(0.25f, 0.15f, 0.08f));

        var icon = Ui.WorldCanvas("ClaimIcon", go.Transform, new Vector2(100, 100), 0.01f);
        icon.Transform.LocalPosition = IconAt;
        var disc = Ui.Image(Ui.Fill("Disc", icon.Transform), MetaEffects.Gold, raycastTarget: false);
        disc.Round = true;
        Ui.Text(Ui.Fill("Mark", icon.Transform), "!", 80, Color.White, bold: true).RaycastTarget = false;
        // Hidden from the start; the controller gets the object through _icon and can switch it on
        // when there is something to claim.
        icon.GameObject.SetActive(false);

        var trigger = PlayerShapes.Node("Detector", go.Transform, DetectorAt);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = DetectorSize;
        var detector = trigger.AddComponent<CharacterDetector>();

        // The controller was added before its parts existed, so until these assignments run it
        // must not be used.
        board._settings = patterns;
        board._root = root;
        board._icon = icon.GameObject;
        board._popEffect = MetaEffects.DustRing;
        board._detector = detector;
        return board;
    }

    /// <summary>
    /// Has to stay above Settings: static initialisers run in textual order, and Settings would
    /// otherwise be given a null template.
    /// </summary>
    public static Template Dialog { get; } = new(DialogName, BuildDialog);

    public static Template Row { get; } = new("DailyTaskItem", BuildRow);

    /// <summary>The registry slot.</summary>
    public static DialogSettings Settings { get; } = new(Dialog);

    /// <summary>
    /// Puts DailyTaskDialog on the canvas object itself and returns that object. Texts switch
    /// raycasts off so they do not take clicks, while the backdrop and panel keep the default and
    /// stop clicks from reaching what lies behind.
    /// </summary>
    private static GameObject BuildDialog()
    {
        var canvas = Ui.OverlayCanvas(DialogName, RewardDialogLayout.SortOrder);
        var dialog = canvas.GameObject.AddComponent<DailyTaskDialog>();
        Ui.Image(Ui.Fill("Backdrop", canvas.Transform), RewardDialogLayout.BackdropColor);
        var body = Ui.Rect("Body", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(940, 1120));
        Ui.Image(body, RewardDialogLayout.PanelColor);
        Ui.Text(Ui.Rect("Title", body.Transform, new Vector2(0.5f, 1f), new Vector2(700, 110), new Vector2(0, -30), new Vector2(0.5f, 1f)), DialogTitle, 68, Color.White, bold: true)
            .RaycastTarget = false;
        Ui.Text(Ui.Rect("Caption", body.Transform, new Vector2(0.5f, 1f), new Vector2(400, 60), new Vector2(-160, -150), new Vector2(0.5f, 1f)), TimerCaption, 40, RewardDialogLayout.ScrapGrey, TextAnchor.MiddleRight)
            .RaycastTarget = false;
        // Caption and timer read as one line: the caption is right-aligned and ends at x 40, the
        // timer is left-aligned and starts at 50, so changing digits do not shift the caption.
        var timer = Ui.Text(Ui.Rect("Timer", body.Transform, new Vector2(0.5f, 1f), new Vector2(260, 60), new Vector2(180, -150), new Vector2(0.5f, 1f)), "", 44, Color.White, TextAnchor.MiddleLeft, bold: true);
        timer.RaycastTarget = false;
        var close = Ui.Button(Ui.Rect("Close", body.Transform, new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-70, -70)), RewardDialogLayout.DeclineColor, "\u00D7", 72);
        close.GameObject.AddComponent<ButtonClickCancelSound>();
        // Five rows of 150 plus 14 spacing give 820; starting 240 below the top, the list ends at
        // 1060 of the body's 1120. The 14 here must match Spacing below, and a pattern with more
        // than five missions would need a taller body.
        var list = Ui.Rect("Items", body.Transform, new Vector2(0.5f, 1f), new Vector2(880, 5 * (RowHeight + 14)), new Vector2(0, -240), new Vector2(0.5f, 1f));
        list.GameObject.AddComponent<VerticalList>().Spacing = 14;
        dialog._body = body.Transform;
        dialog._timer = timer;
        dialog._btnClosed = close;
        dialog._itemParent = list.Transform;
        dialog._item = Row;
        return canvas.GameObject;
    }

    /// <summary>
    /// The row is made without a parent, so its layer and RectTransform are set by hand. Its width
    /// equals the list's 880.
    /// </summary>
    private static GameObject BuildRow()
    {
        var row = new GameObject("DailyTaskItem") { Layer = "UI" };
        var rect = row.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 1f));
        rect.SizeDelta = new Vector2(880, RowHeight);
        Ui.Image(rect, RowColor, raycastTarget: false);
        var item = row.AddComponent<DailyTaskItem>();
        var icon = Ui.Image(Ui.Rect("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(60, 0)), Color.White, raycastTarget: false);
        var title = Ui.Text(Ui.Rect("Title", row.Transform, new Vector2(0f, 0.5f), new Vector2(480, 60), new Vector2(350, 30)), "", 38, Color.White, TextAnchor.MiddleLeft, bold: true);
        title.RaycastTarget = false;
        var gaugeBack = Ui.Rect("GaugeBack", row.Transform, new Vector2(0f, 0.5f), new Vector2(480, 30), new Vector2(350, -35));
        Ui.Image(gaugeBack, GaugeBack, raycastTarget: false);
        // Lies inside the gauge's back, so FillAmount runs from 0 (empty) to 1 (the full 480
        // width). The counter is added after it to be drawn on top.
        var gauge = Ui.Image(Ui.Fill("Gauge", gaugeBack.Transform), GaugeGreen, raycastTarget: false);
        gauge.Type = ImageType.Filled;
        gauge.FillAmount = 0;
        var counter = Ui.Text(Ui.Fill("Counter", gaugeBack.Transform), "", 26, Color.White, bold: true);
        counter.RaycastTarget = false;

        // Reward, GetButton and Check share one anchor and offset at the right edge, so they
        // overlap and one should show at a time. A new row starts with the reward visible and the
        // other two off.
        var reward = Ui.Rect("Reward", row.Transform, new Vector2(1f, 0.5f), new Vector2(190, 100), new Vector2(-110, 0));
        RewardDialogLayout.Coin(reward, "Coin", 48, new Vector2(-62, 0));
        var rewardText = Ui.Text(Ui.Rect("RewardText", reward.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 60), new Vector2(42, 0)), "", 40, RewardDialogLayout.AmountColor, TextAnchor.MiddleLeft, bold: true);
        rewardText.RaycastTarget = false;

        // Created without a caption because a coin and a separate label sit side by side on it;
        // the label's text is exposed as _btnText.
        var get = Ui.Button(Ui.Rect("GetButton", row.Transform, new Vector2(1f, 0.5f), new Vector2(190, 100), new Vector2(-110, 0)), ClaimYellow);
        var getRect = get.GameObject.GetComponent<RectTransform>()!;
        RewardDialogLayout.Coin(getRect, "Coin", 44, new Vector2(-58, 0));
        var btnText = Ui.Text(Ui.Rect("Label", get.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 60), new Vector2(42, 0)), "", 40, Color.Hex("#3A2A00"), TextAnchor.MiddleLeft, bold: true);
        btnText.RaycastTarget = false;
        get.GameObject.SetActive(false);

        var check = Ui.Rect("Check", row.Transform, new Vector2(1f, 0.5f), new Vector2(90, 90), new Vector2(-110, 0));
        var tick = Ui.Image(check, GaugeGreen, raycastTarget: false);
        tick.Round = true;
        Ui.Text(Ui.Fill("Tick", check.Transform), "\u2713", 64, Color.White, bold: true).RaycastTarget = false;
        check.GameObject.SetActive(false);

        item._icon = icon;
        item._titleText = title;
        item._gauge = gauge;
        item._gaugeCounter = counter;
        item._btnGet = get;
        item._btnText = btnText;
        item._reward = reward.GameObject;
        item._rewardText = rewardText;
        item._check = check.GameObject;
        // Returned inactive, so a row made from this template stays invisible until something
        // activates it.
        row.SetActive(false);
        return row;
    }
}
