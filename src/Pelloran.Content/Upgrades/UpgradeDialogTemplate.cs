/*
 * Builds the upgrade panel of a station and picks the settings it runs on. SettingsFor looks the
 * station up in Entries and fills gaps with defaults; Build then creates the canvas, header, three
 * rows and tutorial arrow around those settings. Row writes its texts and buttons straight into
 * the layout objects owned by UpgradeDialog, while a callback draws the icon that differs from row
 * to row. The panel is returned closed, with its root inactive and its body scaled to zero.
 */
using System.Numerics;
using Pelloran.Content.Hud;
using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Upgrades;

namespace Pelloran.Content.Upgrades;

/// <summary>The upgrade panel of each island: its settings and its three rows of hammer, worker and storage.</summary>
public static class UpgradeDialogTemplate
{
    public const string Title = "Upgrades";
    public const string HammerName = "Hammer";
    public const string StorageName = "Storage";
    /// <summary>
    /// Below the settings dialog's order of 100, so that dialog sorts above this panel when both
    /// are open.
    /// </summary>
    public const int SortOrder = 40;
    public static readonly Vector2 BodySize = new(760, 520);
    public static readonly Vector2 RowSize = new(700, 130);
    public static readonly Vector2 ButtonSize = new(180, 72);
    public const float TextSize = 28;

    public static readonly Color Backdrop = new(0, 0, 0, 0.5f);
    public static readonly Color PanelColor = Color.Hex("#2E3646");
    public static readonly Color RowColor = Color.Hex("#3A4458");
    public static readonly Color CoinGreen = Color.Hex("#3FA34D");
    public static readonly Color CloseColor = Color.Hex("#5A6275");
    public static readonly Color Grey = new(0.55f, 0.55f, 0.58f);
    public static readonly Color ArrowYellow = Color.Hex("#F2C230");
    public static readonly Color WorkerColor = new(0.95f, 0.6f, 0.25f);

    /// <summary>One island's panel: the station it belongs to, what it logs, the worker slot it hires and its table.</summary>
    public sealed record Entry(CityType City, string Station, string BarnLog, string WorkerId, string WorkerLog, string WorkerName, string WorkerTable);

    /// <summary>
    /// Looked up by Station, where the first match wins, so keep station ids unique. The ids must
    /// match those given to the stations on the map, or the lookup falls through to the defaults.
    /// </summary>
    public static readonly Entry[] Entries =
    {
        new(CityType.City001, "c1_storage_001", "storage_c1_001", "c1_worker_001", "worker_c1_001", "Worker", LevelTables.Worker001File),
        new(CityType.City001, "c1_storage_002", "storage_c1_002", "c1_worker_002", "worker_c1_002", "Worker", LevelTables.Worker002File),
        new(CityType.Creative, "creative_storage_001", "creative_storage_001", "creative_worker_001", "creative_worker_001", "Worker", LevelTables.Worker001File),
    };

    /// <summary>The settings of a station's panel; a station not listed sells hammer and storage only.</summary>
    public static UpgradeDialogSettings SettingsFor(string station, CityType city)
    {
        // Find gives null when no entry matches, and each value below then takes its fallback.
        // "c1_storage_002" yields the worker "c1_worker_002" with the second worker table, whereas
        // an unlisted "x1" keeps the city passed in, logs its storage as "storage_x1" and gets the
        // first worker table. For a listed station the entry's city wins over the argument.
        var e = Array.Find(Entries, x => x.Station == station);
        return new UpgradeDialogSettings
        {
            City = e?.City ?? city,
            HammerLvTable = LevelTables.Hammer,
            Worker = new UpgradeDialogSettings.WorkerSettings
            {
                LogName = e?.WorkerLog ?? "", WorkerName = e?.WorkerName ?? "Worker", ID = e?.WorkerId ?? "",
                LvSettings = LevelTables.Worker(e?.WorkerTable ?? LevelTables.Worker001File),
            },
            Barn = new UpgradeDialogSettings.BarnSettings { LogName = e?.BarnLog ?? "storage_" + station, ID = station, LvSettings = LevelTables.Barn },
        };
    }

    /// <summary>
    /// The dialog component goes on the canvas object, outside Root, so hiding Root does not
    /// deactivate the component itself. The settings are stored first, and the worker's name is
    /// read from them for its row.
    /// </summary>
    public static UpgradeDialog Build(Transform? parent, UpgradeDialogSettings settings)
    {
        var canvas = Ui.OverlayCanvas("UpgradeDialog", SortOrder, parent);
        var dialog = canvas.GameObject.AddComponent<UpgradeDialog>();
        dialog._settings = settings;
        var root = Ui.Fill("Root", canvas.Transform);
        Ui.Image(Ui.Fill("Backdrop", root.Transform), Backdrop);
        var body = Ui.Rect("Body", root.Transform, new Vector2(0.5f, 0.5f), BodySize);
        Ui.Image(body, PanelColor);
        Ui.Text(Ui.Rect("Title", body.Transform, new Vector2(0.5f, 1f), new Vector2(500, 70), new Vector2(0, -45)), Title, 44, Color.White, bold: true)
            .RaycastTarget = false;
        var close = Ui.Button(Ui.Rect("Close", body.Transform, new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-44, -44)), CloseColor, "\u00D7", 48);
        close.GameObject.AddComponent<ButtonClickCancelSound>();
        Animator(close, CloseColor);

        // Rows are 140 apart and 130 high, which leaves gaps of 10. The first starts 10 below the
        // title and the last ends 20 above the body's bottom edge, so a fourth row needs a taller
        // body.
        Row("Hammer", body.Transform, 105, HammerName, dialog._hammer, icon =>
        {
            var img = Ui.Image(icon, Color.White, raycastTarget: false);
            img.Sprite = HudIcons.Hammer;
        });
        Row("Worker", body.Transform, -35, settings.WorkerName, dialog._worker01, icon =>
        {
            var disc = Ui.Image(icon, WorkerColor, raycastTarget: false);
            disc.Round = true;
            var head = Ui.Image(Ui.Rect("Head", icon.Transform, new Vector2(0.5f, 0.5f), new Vector2(34, 34), new Vector2(0, 14)), Color.White, raycastTarget: false);
            head.Round = true;
            Ui.Image(Ui.Rect("Shoulders", icon.Transform, new Vector2(0.5f, 0.5f), new Vector2(56, 22), new Vector2(0, -20)), Color.White, raycastTarget: false);
            // Added after the head and shoulders so that it covers the whole portrait. The dialog
            // keeps a reference to it, which lets it dim or reveal the worker.
            var off = Ui.Image(Ui.Fill("DisableIcon", icon.Transform), new Color(0.35f, 0.35f, 0.38f, 0.8f), raycastTarget: false);
            off.Round = true;
            dialog._worker01.DisableIcon = off;
        });
        Row("Storage", body.Transform, -175, StorageName, dialog._barn, icon =>
        {
            Ui.Image(icon, StorageTemplates.Walls, raycastTarget: false);
            Ui.Image(Ui.Rect("Door", icon.Transform, new Vector2(0.5f, 0f), new Vector2(34, 44), new Vector2(0, 22)), Color.White, raycastTarget: false);
        });

        // Points at the worker's coin button from the right, where the video button stays hidden while the hire is free.
        var arrowAt = new Vector2(CoinX + ButtonSize.X / 2 + 45, -35);
        // The x is 72 + 90 + 45 = 207, which leaves 10 units between the coin button's right edge
        // at 162 and the arrow's left edge at 172. The -35 repeats the worker row's y, so the two
        // must change together. The arrow is a child of the body and is made after the rows.
        var arrow = Ui.Rect("TutorialArrow", body.Transform, new Vector2(0.5f, 0.5f), new Vector2(70, 70), arrowAt);
        Ui.Image(arrow, ArrowYellow, raycastTarget: false).Sprite = ServiceIcons.Play;
        // The same play triangle is used unturned on the video button; half a turn makes it point
        // left, at the coin button.
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        arrow.GameObject.SetActive(false);

        dialog._root = root.GameObject;
        dialog._body = body.Transform;
        dialog._btnClose = close;
        dialog._tutorialArrow = arrow.GameObject;
        // The panel starts closed in two ways: its root is inactive and its body has no size.
        // Opening it therefore takes both activating the root and scaling the body back up.
        body.Transform.LocalScale = Vector3.Zero;
        root.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Button centres measured from the row's middle. Rows are centred in the body, so CoinX also
    /// works in body space for the arrow. At 180 wide the coin button spans -18 to 162 and the
    /// reward button 168 to 348, just inside the row's edge at 350.
    /// </summary>
    public const float CoinX = 72;
    public const float RewardX = 258;

    /// <summary>
    /// Builds one row and fills the given layout, which must already exist on the dialog. From left
    /// to right come the icon, then the name and level over the upgrade text, then the two buttons.
    /// The icon callback runs during the call, with a 90 by 90 rectangle to draw in.
    /// </summary>
    private static RectTransform Row(string name, Transform body, float y, string title, UpgradeDialog.Layout layout, Action<RectTransform> icon)
    {
        var row = Ui.Rect(name, body, new Vector2(0.5f, 0.5f), RowSize, new Vector2(0, y));
        Ui.Image(row, RowColor, raycastTarget: false);
        var iconRect = Ui.Rect("Icon", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(90, 90), new Vector2(-295, 0));
        icon(iconRect);
        var nameText = Ui.Text(Ui.Rect("Name", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(130, 44), new Vector2(-175, 24)), title, TextSize, Color.White, TextAnchor.MiddleLeft, bold: true);
        nameText.RaycastTarget = false;
        // The worker's layout alone has a name field, so the dialog can change that title later;
        // the other rows keep the title given here.
        if (layout is UpgradeDialog.WorkerLayout worker) worker.WorkerName = nameText;
        // The level, upgrade and price texts start blank; the dialog holds them through the layout
        // and can fill them.
        layout.Lv = Ui.Text(Ui.Rect("Lv", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(80, 44), new Vector2(-70, 24)), "", TextSize, ArrowYellow, TextAnchor.MiddleLeft, bold: true);
        layout.Lv.RaycastTarget = false;
        layout.Upgrade = Ui.Text(Ui.Rect("Upgrade", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(210, 44), new Vector2(-135, -24)), "", TextSize, Color.White, TextAnchor.MiddleLeft);
        layout.Upgrade.RaycastTarget = false;

        var coinRect = Ui.Rect("BtnUpgrade", row.Transform, new Vector2(0.5f, 0.5f), ButtonSize, new Vector2(CoinX, 0));
        var coin = Ui.Button(coinRect, CoinGreen);
        coin.GameObject.AddComponent<ButtonClickSound>();
        Animator(coin, CoinGreen);
        var disc = Ui.Image(Ui.Rect("CoinIcon", coinRect.Transform, new Vector2(0f, 0.5f), new Vector2(36, 36), new Vector2(30, 0)), new Color(0.98f, 0.78f, 0.15f), raycastTarget: false);
        disc.Round = true;
        layout.UpgradeCoin = Ui.Text(Ui.Rect("UpgradeCoin", coinRect.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, 60), new Vector2(22, 0)), "", TextSize, Color.White, bold: true);
        layout.UpgradeCoin.RaycastTarget = false;
        layout.BtnUpgrade = coin;
        layout.BtnReward = UpgradeRewardButtonTemplate.Create(row.Transform, "BtnReward", new Vector2(RewardX, 0));
        return row;
    }

    // "Disable" greys the button to half its colour.
    private static void Animator(Button button, Color normal)
    {
        // The normal colour passed in should be the one the button was made with, so that
        // returning from the disabled state restores it. For the coin green, about (0.25, 0.64,
        // 0.30), the disabled colour becomes about (0.40, 0.59, 0.44).
        var a = button.GameObject.AddComponent<UiStateAnimator>();
        a.NormalColor = normal;
        a.DisabledColor = Color.Lerp(normal, Grey, 0.5f);
    }
}
