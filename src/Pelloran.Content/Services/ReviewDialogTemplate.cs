/*
 * Builds the rating prompt's object tree and wraps the builder in a Template. Under one view sit
 * two siblings: the star page with its decline button, and the thanks node, whose message starts
 * hidden. Build fills in the fields of the star views and both view controllers, then passes the
 * controllers to the ReviewDialog component through Setup.
 */
using System.Numerics;
using Ostrelle.ReviewDialog;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Content;

/// <summary>The rate-the-app prompt: five stars left to right, a decline button, and the thanks message with its close button.</summary>
public static class ReviewDialogTemplate
{
    public const string Name = "ReviewDialog";
    public const int SortOrder = 110;
    public const string Title = "Enjoying Pelloran?";
    public const string Body = "Tap a star to rate the game";
    public const string DeclineText = "No thanks";
    public const string ThanksText = "Thank you!";
    public const string CloseText = "Close";
    public const int StarCount = 5;
    /// <summary>
    /// Only handed on to the tap controller; nothing is compared with it here.
    /// </summary>
    public const int ThresholdStarCount = 3;

    public static readonly Color BackdropColor = new(0, 0, 0, 0.6f);
    public static readonly Vector2 PanelSize = new(860, 720);
    public static readonly Color PanelColor = Color.Hex("#2E3646");
    public static readonly Color DeclineColor = Color.Hex("#5A6275");
    public const float StarSize = 130;
    /// <summary>
    /// Must stay above StarSize or the stars overlap; the present values leave gaps of 20. Five
    /// stars span 4 × 150 + 130 = 730 of the panel's 860, while a sixth would need 880.
    /// </summary>
    public const float StarStep = 150;

    public static Template Template { get; } = new(Name, Build);

    private static GameObject Build()
    {
        var canvas = Ui.OverlayCanvas(Name, SortOrder);
        var dialog = canvas.GameObject.AddComponent<ReviewDialog>();
        var root = Ui.Fill("Root", canvas.Transform);
        Ui.Image(Ui.Fill("Backdrop", root.Transform), BackdropColor);

        var view = Ui.Rect("ReviewView", root.Transform, new Vector2(0.5f, 0.5f), PanelSize);
        Ui.Image(view, PanelColor);
        var tap = view.GameObject.AddComponent<ReviewDialogWithTapViewController>();

        var stars = Ui.Rect("Stars", view.Transform, new Vector2(0.5f, 0.5f), PanelSize);
        Label(stars, "Title", Title, 60, -40, bold: true);
        Label(stars, "Body", Body, 42, -170);
        var starViews = new ReviewStarView[StarCount];
        for (var i = 0; i < StarCount; i++)
        {
            // Centres the row on the panel: for five stars x runs -300, -150, 0, 150, 300.
            // Dividing by 2f keeps the half step an even count needs.
            var x = (i - (StarCount - 1) / 2f) * StarStep;
            var rect = Ui.Rect("Star" + (i + 1), stars.Transform, new Vector2(0.5f, 0.5f), new Vector2(StarSize, StarSize), new Vector2(x, 0));
            // The button's own graphic is clear and covers the whole square, while the visible
            // star is a child that ignores raycasts, so a tap lands on the button.
            var button = Ui.Button(rect, Color.Clear);
            var image = Ui.Image(Ui.Fill("Image", rect.Transform), Color.White, raycastTarget: false);
            image.Sprite = ServiceIcons.StarOutline;
            button.GameObject.AddComponent<ButtonClickSound>();
            var star = rect.GameObject.AddComponent<ReviewStarView>();
            star._emptyStarSprite = ServiceIcons.StarOutline;
            star._filledStarSprite = ServiceIcons.StarFilled;
            star._starImage = image;
            star._button = button;
            starViews[i] = star;
        }
        // A child of the star page, so it disappears together with the stars.
        var decline = Ui.Button(Ui.Rect("NoThanks", stars.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 110), new Vector2(0, -220)), DeclineColor, DeclineText, 44);
        decline.GameObject.AddComponent<ButtonClickCancelSound>();

        var thanksRect = Ui.Rect("Thanks", view.Transform, new Vector2(0.5f, 0.5f), PanelSize);
        // The controller sits on the parent of the message, so hiding the message does not
        // deactivate the controller's own object.
        var thanks = thanksRect.GameObject.AddComponent<ThanksMessageViewController>();
        var message = Ui.Rect("Message", thanksRect.Transform, new Vector2(0.5f, 0.5f), PanelSize);
        Label(message, "Text", ThanksText, 64, -200, bold: true);
        var close = Ui.Button(Ui.Rect("Close", message.Transform, new Vector2(0.5f, 0.5f), new Vector2(360, 120), new Vector2(0, -160)), RewardButtonTemplate.ButtonColor, CloseText, 48);
        close.GameObject.AddComponent<ButtonClickCancelSound>();
        thanks._messageObject = message.GameObject;
        thanks._closeButton = close;
        message.GameObject.SetActive(false);

        tap._starViews = starViews;
        tap._thanksMessageViewController = thanks;
        // The star page alone, whereas the dialog root below also holds the thanks message. Hiding
        // that one would hide the thanks too.
        tap._starDialogRoot = stars.GameObject;
        tap._dialogRoot = view.GameObject;
        tap._noThanksButton = decline;
        tap._thresholdStarCount = ThresholdStarCount;

        dialog.Setup(new ReviewDialog.Parts { Root = root.GameObject, ReviewView = tap, ThanksView = thanks });
        return canvas.GameObject;
    }

    private static void Label(RectTransform parent, string name, string text, float size, float y, bool bold = false)
    {
        // Measures y down from the parent's top edge, so the title takes 40 to 160 and the body
        // 170 to 290. The body thus ends 70 above the panel's centre, just clear of the stars,
        // which reach up to 65.
        var r = Ui.Rect(name, parent.Transform, new Vector2(0.5f, 1f), new Vector2(PanelSize.X - 60, 120), new Vector2(0, y), new Vector2(0.5f, 1f));
        Ui.Text(r, text, size, Color.White, bold: bold).RaycastTarget = false;
    }
}
