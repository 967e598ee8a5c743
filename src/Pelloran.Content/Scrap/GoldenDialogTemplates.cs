/*
 * Builds the two golden offer dialogs as templates. Both builders start from the frame that
 * RewardDialogLayout.Build makes, with its backdrop, panel, title and two buttons, and add their
 * dialog component to the frame's canvas object. They then lay out their own content in the panel
 * and pass the pieces to the component through Setup, which is its link to the buttons and texts.
 * The item dialog carries one hidden picture per kind, while the hammer dialog carries a second
 * button on top of the reward button.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>The golden item's offer and the golden hammer's, in the dialog registry's slots 2 and 1.</summary>
public static class GoldenDialogTemplates
{
    public const string ItemName = "GoldenItemDialog";
    public const string ItemTitle = "Golden find!";
    public const string ItemReward = "Get";
    public const string HammerName = "GoldenHammerDialog";
    public const string HammerTitle = "Golden hammer";
    /// <summary>
    /// Labels the extra claim button only; the frame's own reward button in the hammer dialog reads
    /// "Watch".
    /// </summary>
    public const string HammerReward = "Claim";
    public const string MinutesText = "min";

    /// <summary>
    /// Same colour as the gem of DropPoolTemplates.Jewelry, which writes the numbers out itself, so
    /// change both to keep picture and pickup alike.
    /// </summary>
    public static readonly Color Gem = new(0.3f, 0.85f, 0.9f);

    public static Template Item { get; } = new(ItemName, BuildItem);

    /// <summary>
    /// Must stay above HammerSettings, whose initialiser reads it: static initialisers run in
    /// textual order, and the other way round would pass null.
    /// </summary>
    public static Template Hammer { get; } = new(HammerName, BuildHammer);

    /// <summary>The hammer's template as an asset; nothing asks it for a copy.</summary>
    public static GoldenDialogSettings HammerSettings { get; } = new(Hammer);

    private static GameObject BuildItem()
    {
        var f = RewardDialogLayout.Build(ItemName, ItemTitle, ItemReward, 900);
        // The component sits on the canvas object while Root is a child of it, so hiding Root
        // leaves the component's own object active.
        var dialog = f.Canvas.GameObject.AddComponent<GoldenItemDialog>();
        // Indexed by the enum's numeric value, so the kinds must stay within 0 to 2; a further
        // kind needs a longer array and its own picture.
        var pictures = new GameObject[3];
        pictures[(int)GoldenItemType.Ingot] = Picture(f.Panel, "Ingot", r =>
            Ui.Image(Ui.Rect("Bar", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(240, 110)), DropPoolTemplates.GoldenColor, raycastTarget: false));
        pictures[(int)GoldenItemType.Trophy] = Picture(f.Panel, "Trophy", r =>
        {
            Ui.Image(Ui.Rect("Base", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(140, 36), new Vector2(0, -90)), DropPoolTemplates.GoldenColor, raycastTarget: false);
            Ui.Image(Ui.Rect("Stem", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(30, 70), new Vector2(0, -40)), DropPoolTemplates.GoldenColor, raycastTarget: false);
            Ui.Image(Ui.Rect("Cup", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, 40)), DropPoolTemplates.GoldenColor, raycastTarget: false).Round = true;
        });
        pictures[(int)GoldenItemType.jewelry] = Picture(f.Panel, "Jewelry", r =>
        {
            Ui.Image(Ui.Rect("Ring", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, -20)), DropPoolTemplates.GoldenColor, raycastTarget: false).Round = true;
            // A disc in the panel's colour laid over the ring, leaving a gold band 35 wide ((180 -
            // 110) / 2). It has to come after the ring and follow the panel's colour to pass for a
            // hole.
            Ui.Image(Ui.Rect("Hole", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, -20)), RewardDialogLayout.PanelColor, raycastTarget: false).Round = true;
            Ui.Image(Ui.Rect("Gem", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(90, 90), new Vector2(0, 70)), Gem, raycastTarget: false).Round = true;
        });
        RewardDialogLayout.Coin(f.Panel, "CoinIcon", 80, new Vector2(-150, -60));
        var coin = RewardDialogLayout.Line(f.Panel, "TxtCoin", "", -60, 72, RewardDialogLayout.AmountColor, bold: true, width: 300);
        // Line centres its text at x 0, so it is moved here to start where the icon ends: the icon
        // covers -190 to -110 and the text -110 to 190, which centres the pair on the panel.
        coin.Rect.AnchoredPosition = new Vector2(40, -60);
        dialog.Setup(new GoldenItemDialog.Parts
        {
            Root = f.Root.GameObject,
            BtnReward = f.Reward,
            BtnClosed = f.Decline,
            TxtCoin = coin,
            Popupper = GoldPopupTemplate.GoldPopupper,
            Items = pictures,
        });
        return f.Canvas.GameObject;
    }

    /// <summary>
    /// All pictures share one spot, so they are returned hidden and only one should be shown at a
    /// time. The area spans 30 to 290 above the panel's centre; in a 900-high panel the title's
    /// lower edge is at 290, so a taller picture would run into it.
    /// </summary>
    private static GameObject Picture(RectTransform panel, string name, Action<RectTransform> draw)
    {
        var rect = Ui.Rect(name, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 260), new Vector2(0, 160));
        draw(rect);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    private static GameObject BuildHammer()
    {
        var f = RewardDialogLayout.Build(HammerName, HammerTitle, "Watch", 900);
        var dialog = f.Canvas.GameObject.AddComponent<GoldenHammerDialog>();
        var icon = Ui.Rect("HammerIcon", f.Panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(0, 160));
        Ui.Image(icon, DropPoolTemplates.GoldenColor, raycastTarget: false).Sprite = Hud.HudIcons.Hammer;
        var time = RewardDialogLayout.Line(f.Panel, "TxtTime", "", -30, 72, RewardDialogLayout.AmountColor, bold: true, width: 300);
        time.Rect.AnchoredPosition = new Vector2(-40, -30);
        var min = RewardDialogLayout.Line(f.Panel, "Minutes", MinutesText, -30, 48, Color.White, width: 160);
        // Replaces the whole position Line gave, including its y of -30, so the unit sits 8 lower
        // than the number.
        min.Rect.AnchoredPosition = new Vector2(130, -38);
        // Takes its place from the built reward button, at y -200 for this panel height, so the
        // two coincide even if the layout moves. Nothing here hides either one; the dialog
        // receives both.
        var claimRect = Ui.Rect("Claim", f.Panel.Transform, new Vector2(0.5f, 0.5f), RewardButtonTemplate.DefaultSize, f.Reward.GetComponent<RectTransform>()!.AnchoredPosition);
        var claim = Ui.Button(claimRect, RewardButtonTemplate.ButtonColor, HammerReward, 52);
        claim.GameObject.AddComponent<Pelloran.Core.ButtonClickSound>();
        dialog.Setup(new GoldenHammerDialog.Parts
        {
            Root = f.Root.GameObject,
            TxtTime = time,
            BtnClaim = claim,
            BtnReward = f.Reward,
            BtnClosed = f.Decline,
        });
        return f.Canvas.GameObject;
    }
}
