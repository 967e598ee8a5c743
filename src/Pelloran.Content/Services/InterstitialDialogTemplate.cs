/*
 * Builds the ad-break dialog's object tree in code and wraps the builder in a Template. Build lays
 * two panels of the same size over one backdrop, leaves the reward offer showing and the plain one
 * hidden, and then passes the buttons and roots to the InterstitialDialog component through Setup.
 * That component gets its references from here, so an element added for it must also be added to
 * the Parts.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Content;

/// <summary>The ad-break dialog: a centred offer of a video with a decline button, and the plain panel kept hidden.</summary>
public static class InterstitialDialogTemplate
{
    public const string Name = "InterstitialDialog";
    public const int SortOrder = 110;
    public const string Title = "Ad break";
    public const string Body = "Watch a short video?";
    public const string DeclineText = "No thanks";

    public static readonly Color BackdropColor = new(0, 0, 0, 0.6f);
    public static readonly Vector2 PanelSize = new(820, 700);
    public static readonly Color PanelColor = Color.Hex("#2E3646");
    public static readonly Color DeclineColor = Color.Hex("#5A6275");

    public static Template Template { get; } = new(Name, Build);

    private static GameObject Build()
    {
        var canvas = Ui.OverlayCanvas(Name, SortOrder);
        var dialog = canvas.GameObject.AddComponent<InterstitialDialog>();
        var root = Ui.Fill("Root", canvas.Transform);
        Ui.Image(Ui.Fill("Backdrop", root.Transform), BackdropColor);

        var reward = Panel(root, "Reward");
        var watch = RewardButtonTemplate.Create(reward.Transform, "Watch", position: new Vector2(0, -60));
        var lose = Ui.Button(Ui.Rect("NoThanks", reward.Transform, new Vector2(0.5f, 0.5f), new Vector2(420, 110), new Vector2(0, -220)), DeclineColor, DeclineText, 44);
        lose.GameObject.AddComponent<ButtonClickCancelSound>();

        // Shares the centre, size, title and body text of the reward panel, so only one of the two
        // should be active at a time.
        var inter = Panel(root, "Inter");
        var cont = Ui.Button(Ui.Rect("Continue", inter.Transform, new Vector2(0.5f, 0.5f), new Vector2(420, 130), new Vector2(0, -120)), RewardButtonTemplate.ButtonColor, "Continue", 48);
        inter.GameObject.SetActive(false);

        // Hangs on the root, so it does not depend on which panel is active. Its centre is at -350
        // - 100 = -450, and with a half height of 70 it stays 30 clear of the panel's lower edge.
        var loading = Ui.Rect("Loading", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(140, 140), new Vector2(0, -PanelSize.Y / 2 - 100));
        Ui.Image(loading, Color.White, raycastTarget: false).Sprite = ServiceIcons.Ring;
        loading.GameObject.AddComponent<Rotator2D>().DegreesPerSecond = RewardButtonTemplate.RingSpeed;

        // Comes last because the Parts need every element already built.
        dialog.Setup(new InterstitialDialog.Parts
        {
            Root = root.GameObject,
            BtnInterstitial = cont,
            BtnReward = watch,
            BtnLose = lose,
            Loading = loading.GameObject,
            Inter = inter.GameObject,
            Reward = reward.GameObject,
        });
        return canvas.GameObject;
    }

    private static RectTransform Panel(RectTransform root, string name)
    {
        var panel = Ui.Rect(name, root.Transform, new Vector2(0.5f, 0.5f), PanelSize);
        Ui.Image(panel, PanelColor);
        // Anchor and pivot are both at the top centre, so the offset is the distance from the
        // panel's top: the title takes 40 to 160 and the body 180 to 280.
        var title = Ui.Rect("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(700, 120), new Vector2(0, -40), new Vector2(0.5f, 1f));
        Ui.Text(title, Title, 64, Color.White, bold: true);
        var body = Ui.Rect("Body", panel.Transform, new Vector2(0.5f, 1f), new Vector2(700, 100), new Vector2(0, -180), new Vector2(0.5f, 1f));
        Ui.Text(body, Body, 44, Color.White);
        return panel;
    }
}
