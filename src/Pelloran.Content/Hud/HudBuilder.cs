/*
 * Builds the head-up display as a tree of canvas objects and wires it to the player components
 * that drive it. Build makes one canvas, then works readout by readout: it creates pictures and
 * labels through Icon and Label, adds the matching component and stores the widgets in that
 * component's fields. PlayerUI gets its references at the end, once the parts exist. Offsets run
 * from the chosen anchor with y pointing up, so items at the top use negative y.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using static Pelloran.Content.Hud.HudLayout;

namespace Pelloran.Content.Hud;

/// <summary>
/// The head-up display: coins, scrap and the golden-hammer panel top left, the level top centre, settings top
/// right, the shop and motorcycle buttons bottom right.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Also tints the golden hammer's icon and time and fills the daily spin's coin picture, so a
    /// change here shows there too.
    /// </summary>
    public static readonly Color CoinGold = new(0.98f, 0.78f, 0.15f);
    public static readonly Color CoinRim = new(0.78f, 0.52f, 0.08f);
    /// <summary>The level badge's size in authored pixels.</summary>
    public const float LevelBadgeSize = 76;
    public static readonly Color ScrapGrey = new(0.72f, 0.74f, 0.78f);
    public static readonly Color LevelGreen = new(0.35f, 0.75f, 0.35f);
    public static readonly Color ShopGreen = new(0.25f, 0.68f, 0.3f);
    public static readonly Color Outline = new(0.08f, 0.08f, 0.1f, 0.9f);
    public static readonly Color ButtonBack = new(0.12f, 0.14f, 0.2f, 0.75f);

    private static readonly Vector2 TopLeft = new(0, 1), TopCentre = new(0.5f, 1), TopRight = new(1, 1), BottomRight = new(1, 0);

    /// <summary>Builds the HUD; the level-up pictures fly inside the returned full-screen rectangle.</summary>
    public static PlayerUI Build(out RectTransform popupLayer)
    {
        var canvas = Ui.OverlayCanvas("HUD", sortOrder: 10);
        var root = canvas.GameObject;
        var ui = root.AddComponent<PlayerUI>();
        ui._canvas = canvas;

        // Coins: a gold face on a darker rim, so it reads as a coin and not a dot.
        Icon("CoinRim", root.Transform, TopLeft, 48, new Vector2(Px(44), -Px(44)), CoinRim, null, round: true);
        // Shares the rim's centre and is made after it so that it lies on top; 38 px against 48
        // leaves a 5 px ring of rim showing.
        var coinIcon = Icon("CoinIcon", root.Transform, TopLeft, 38, new Vector2(Px(44), -Px(44)), CoinGold, null, round: true);
        var coinLabel = Label("CoinLabel", root.Transform, TopLeft, new Vector2(Px(74), -Px(44)), 36, TextAnchor.MiddleLeft);
        var coin = root.AddComponent<PlayerCoin>();
        coin._num = coinLabel;

        // Scrap
        var scrapIcon = Icon("ScrapIcon", root.Transform, TopLeft, 44, new Vector2(Px(44), -Px(100)), ScrapGrey, HudIcons.Bolt, round: false);
        var scrapLabel = Label("ScrapLabel", root.Transform, TopLeft, new Vector2(Px(74), -Px(100)), 36, TextAnchor.MiddleLeft);
        var scrap = root.AddComponent<PlayerScrew>();
        scrap._num = scrapLabel;

        // Golden-hammer panel, revealed by its own loop.
        var panel = Ui.Rect("GoldenHammerPanel", root.Transform, TopLeft, new Vector2(Px(220), Px(48)), new Vector2(Px(20), -Px(132)), new Vector2(0, 1));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Hidden through alpha while the object stays active, because the component that reveals
        // the panel sits on this same object.
        group.Alpha = 0f;
        Ui.Image(panel, ButtonBack, raycastTarget: false);
        Icon("GoldenHammerIcon", panel.Transform, new Vector2(0, 0.5f), 36, new Vector2(Px(24), 0), CoinGold, HudIcons.Hammer, round: false);
        var time = Label("GoldenHammerTime", panel.Transform, new Vector2(0, 0.5f), new Vector2(Px(50), 0), 28, TextAnchor.MiddleLeft, CoinGold);
        time.Value = "";
        var hammer = panel.GameObject.AddComponent<PlayerGoldenHammer>();
        hammer._root = group;
        hammer._time = time;

        // Level: the number on a star badge.
        var lvIcon = Icon("LevelIcon", root.Transform, TopCentre, LevelBadgeSize, new Vector2(0, -Px(48)), Color.White, HudIcons.LevelBadge, round: false);
        var lvLabel = Label("LevelLabel", root.Transform, TopCentre, new Vector2(0, -Px(50)), 34, TextAnchor.MiddleCenter, width: LevelBadgeSize);
        var lv = root.AddComponent<PlayerLv>();
        lv._num = lvLabel;
        lv._icon = lvIcon;

        // Settings
        var gearRect = Ui.Rect("Settings", root.Transform, TopRight, new Vector2(Px(64), Px(64)), new Vector2(-Px(48), -Px(48)));
        var gearButton = Ui.Button(gearRect, Color.White);
        // Relies on Ui.Button having put an Image on the rect it was given.
        gearRect.GameObject.GetComponent<Image>()!.Sprite = HudIcons.Gear;
        gearRect.GameObject.AddComponent<ButtonClickSound>();
        var setting = gearRect.GameObject.AddComponent<PlayerSetting>();
        setting._btn = gearButton;

        // Shop and motorcycle
        var shopRoot = Ui.Rect("ShopButton", root.Transform, BottomRight, new Vector2(Px(110), Px(110)), new Vector2(-Px(75), Px(75)));
        var shopButton = Ui.Button(shopRoot, ShopGreen, "SHOP", Px(30));
        // Centred 125 px left of the shop button; both are 110 px wide, so 15 px stay free between
        // them.
        var mcRoot = Ui.Rect("MotorcycleButton", root.Transform, BottomRight, new Vector2(Px(110), Px(110)), new Vector2(-Px(200), Px(75)));
        var mcButton = Ui.Button(mcRoot, Color.White);
        var mcImage = mcRoot.GameObject.GetComponent<Image>()!;
        mcImage.Sprite = HudIcons.MotorcycleGetIn;
        var shopBtns = root.AddComponent<PlayerShopBtns>();
        shopBtns._shopRoot = shopRoot.GameObject;
        shopBtns._mcRoot = mcRoot.GameObject;
        shopBtns._btnShop = shopButton;
        shopBtns._btnMc = mcButton;
        shopBtns._imgMc = mcImage;
        shopBtns._iconGetIn = HudIcons.MotorcycleGetIn;
        shopBtns._iconGetOut = HudIcons.MotorcycleGetOut;
        shopBtns._lvSettings = SettingsAssets.ShopLv();

        ui._coinIcon = coinIcon;
        ui._scrapIcon = scrapIcon;
        ui._playerLv = lv;
        ui._hammerTimer = hammer;
        ui._shopBtns = shopBtns;

        // Made after the other widgets, so the flying pictures pass over them.
        popupLayer = Ui.Fill("LevelUpLayer", root.Transform);
        return ui;
    }

    /// <summary>
    /// The size is given in authored pixels and converted here, but the position is used as it
    /// comes, so callers must pass it through Px themselves. Raycasts are off so that a picture
    /// never takes a press.
    /// </summary>
    private static Image Icon(string name, Transform parent, Vector2 anchor, float px, Vector2 position, Color color, Sprite? sprite, bool round)
    {
        var rect = Ui.Rect(name, parent, anchor, new Vector2(Px(px), Px(px)), position);
        var image = Ui.Image(rect, color, raycastTarget: false);
        image.Sprite = sprite;
        image.Round = round;
        return image;
    }

    /// <summary>White text with a dark copy behind it, so it reads over any ground.</summary>
    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, float px, TextAnchor align, Color? color = null, float width = 240)
    {
        var size = new Vector2(Px(width), Px(px * 1.3f));
        // Left-aligned text hangs from the middle of its left edge, so the position marks where
        // the text starts; any other alignment is placed by its centre.
        var pivot = align == TextAnchor.MiddleLeft ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f);
        // The dark copy is made first so that it lies behind, shifted 2 px right and 2 px down.
        var shadow = Ui.Rect(name + "Outline", parent, anchor, size, position + new Vector2(Px(2), -Px(2)), pivot);
        var shadowText = Ui.Text(shadow, "", Px(px), Outline, align, bold: true);
        var rect = Ui.Rect(name, parent, anchor, size, position, pivot);
        var text = Ui.Text(rect, "", Px(px), color ?? Color.White, align, bold: true);
        // Callers get the front text alone and set only that; TextOutline copies its value to the
        // dark one in LateUpdate.
        rect.GameObject.AddComponent<TextOutline>().Init(text, shadowText);
        return text;
    }
}
