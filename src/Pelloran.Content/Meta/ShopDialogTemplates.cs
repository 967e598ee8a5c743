/*
 * Builds the shop overlay and the welcome-gift popup and wires their parts into the components
 * that drive them. The overlay nests ShopDialog on the canvas, a Shop page, one ShopItem and its
 * DailyBonus card, each level holding the next in an array field. Register files the overlay under
 * ShopDialogController.ResourcePath, while the popup is not registered and reaches the page as a
 * template in _welcomeGiftDialog. The builders set layout and starting visibility; showing, timing
 * and claiming are left to the components.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Meta;

namespace Pelloran.Content.Meta;

/// <summary>The "ShopDialog" overlay with its gift page, and the welcome-gift popup.</summary>
public static class ShopDialogTemplates
{
    /// <summary>Above the HUD (10) and the offers (110), so the shop covers them.</summary>
    public const int SortOrder = 120;
    /// <summary>
    /// One above the shop, so 121 against 120: the popup covers the page that holds its template.
    /// </summary>
    public const int WelcomeSortOrder = SortOrder + 1;

    public const string Title = "Shop";
    public const string BonusTitle = "Free video ticket";
    public const string GetLabel = "Get";
    public const string TimerCaption = "Next gift in";
    public const string WelcomeTitle = "Welcome gift!";
    public const string WelcomeBody = "A free video ticket: it stands in for one rewarded video.";
    public const string ClaimLabel = "Claim";

    public static readonly Color GetGreen = Color.Hex("#3FB950");
    public static readonly Color CardColor = Color.Hex("#3A4458");
    public static readonly Color TicketColor = Color.Hex("#E05D9A");

    /// <summary>
    /// Template name, canvas name and registry key all come from ResourcePath, so a lookup by that
    /// path and the built object agree on the name.
    /// </summary>
    public static Template Dialog { get; } = new(ShopDialogController.ResourcePath, BuildDialog);

    public static Template WelcomeGift { get; } = new("WelcomeGiftDialog", BuildWelcomeGift);

    /// <summary>Puts the dialog in the registry by path; every app load empties it, so this runs at each.</summary>
    [OnAppLoad(AppLoadPhase.BeforeFirstScene)]
    public static void Register() => Resources.Register(ShopDialogController.ResourcePath, Dialog);

    /// <summary>
    /// Builds from the outside in and assigns the fields at the end, when root, close button and
    /// item exist. The Shop component sits on the page object, outside Root, so hiding Root leaves
    /// the component's own object active and able to show it again.
    /// </summary>
    private static GameObject BuildDialog()
    {
        var canvas = Ui.OverlayCanvas(ShopDialogController.ResourcePath, SortOrder);
        var dialog = canvas.GameObject.AddComponent<ShopDialog>();

        var pageRect = Ui.Fill("Shop", canvas.Transform);
        var page = pageRect.GameObject.AddComponent<Shop>();
        // The backdrop sits inside the root, so the hidden dialog draws and blocks nothing.
        var root = Ui.Fill("Root", pageRect.Transform);
        Ui.Image(Ui.Fill("Backdrop", root.Transform), RewardDialogLayout.BackdropColor);
        var panel = Ui.Rect("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 900));
        Ui.Image(panel, RewardDialogLayout.PanelColor);
        Ui.Text(Ui.Rect("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(700, 120), new Vector2(0, -30), new Vector2(0.5f, 1f)), Title, 72, Color.White, bold: true)
            .RaycastTarget = false;
        // Keeps its raycast target, unlike the title, since it has to receive clicks; the added
        // component gives it the cancel sound.
        var close = Ui.Button(Ui.Rect("Close", panel.Transform, new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-70, -70)), RewardDialogLayout.DeclineColor, "\u00D7", 72);
        close.GameObject.AddComponent<Pelloran.Core.ButtonClickCancelSound>();

        var group = Ui.Rect("Gifts", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 560), new Vector2(0, -60));
        var item = group.GameObject.AddComponent<ShopItem>();
        item._priority = 0;
        // BuildDailyBonus does two jobs in this one expression: it adds the card under the group
        // and returns the component for the list. Another gift must be both parented and listed
        // here.
        item._contents = [BuildDailyBonus(group)];

        page._root = root.GameObject;
        page._closeBtn = close;
        // Passes the template, not an instance, so building the shop does not create the popup.
        page._welcomeGiftDialog = WelcomeGift;
        page._shopItems = [item];
        dialog._contents = [page];
        return canvas.GameObject;
    }

    /// <summary>
    /// Fills the whole group with a single card and returns its component already wired; the caller
    /// has to put it into a ShopItem. The card ignores raycasts, which leaves the button as the
    /// part of it that takes clicks.
    /// </summary>
    private static DailyBonus BuildDailyBonus(RectTransform group)
    {
        var card = Ui.Fill("DailyBonus", group.Transform);
        Ui.Image(card, CardColor, raycastTarget: false);
        var bonus = card.GameObject.AddComponent<DailyBonus>();
        Ui.Text(Ui.Rect("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(760, 90), new Vector2(0, -30), new Vector2(0.5f, 1f)), BonusTitle, 56, Color.White, bold: true)
            .RaycastTarget = false;
        var ticket = Ui.Rect("Ticket", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(220, 140), new Vector2(0, 50));
        Ui.Image(ticket, TicketColor, raycastTarget: false);
        Ui.Text(Ui.Fill("Label", ticket.Transform), "+1", 72, Color.White, bold: true).RaycastTarget = false;

        var get = Ui.Button(Ui.Rect("GetButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, 110)), GetGreen, GetLabel, 60);
        // Shares the button's anchor and offset, (0.5, 0) and (0, 110), so the countdown takes the
        // button's place; showing both would draw one over the other.
        var layout = Ui.Rect("Timer", card.Transform, new Vector2(0.5f, 0f), new Vector2(600, 160), new Vector2(0, 110));
        Ui.Text(Ui.Rect("Caption", layout.Transform, new Vector2(0.5f, 1f), new Vector2(600, 60), new Vector2(0, 0), new Vector2(0.5f, 1f)), TimerCaption, 40, RewardDialogLayout.ScrapGrey)
            .RaycastTarget = false;
        var time = Ui.Text(Ui.Rect("Time", layout.Transform, new Vector2(0.5f, 0f), new Vector2(600, 90), new Vector2(0, 10), new Vector2(0.5f, 0f)), "", 64, Color.White, bold: true);
        time.RaycastTarget = false;
        // Both start hidden, so a fresh card shows neither a claimable gift nor an empty countdown
        // until its state is known. Code that drives DailyBonus must switch one of them on.
        layout.GameObject.SetActive(false);
        get.GameObject.SetActive(false);
        // The timer is handed over twice: the layout object for showing and hiding caption and
        // time together, and the text for writing the remaining time.
        bonus._getButton = get;
        bonus._timerLayout = layout.GameObject;
        bonus._time = time;
        return bonus;
    }

    /// <summary>
    /// A separate canvas rather than a child of the shop, so it has its own sort order and
    /// backdrop. The black backdrop has alpha 0.4, which leaves the shop visible underneath.
    /// </summary>
    private static GameObject BuildWelcomeGift()
    {
        var canvas = Ui.OverlayCanvas("WelcomeGiftDialog", WelcomeSortOrder);
        var popup = canvas.GameObject.AddComponent<WelcomeGiftDialog>();
        Ui.Image(Ui.Fill("Backdrop", canvas.Transform), new Color(0, 0, 0, 0.4f));
        var panel = Ui.Rect("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(820, 620));
        Ui.Image(panel, RewardDialogLayout.PanelColor);
        Ui.Text(Ui.Rect("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(760, 110), new Vector2(0, -40), new Vector2(0.5f, 1f)), WelcomeTitle, 68, RewardDialogLayout.AmountColor, bold: true)
            .RaycastTarget = false;
        Ui.Text(Ui.Rect("Body", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(700, 200), new Vector2(0, 30)), WelcomeBody, 44, Color.White)
            .RaycastTarget = false;
        var claim = Ui.Button(Ui.Rect("GetButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, 110)), GetGreen, ClaimLabel, 60);
        // Refers to the panel and not the canvas, so scaling it resizes the title, body and button
        // while the backdrop keeps covering the screen.
        popup._scalableTransform = panel.Transform;
        popup._getButton = claim;
        return canvas.GameObject;
    }
}
