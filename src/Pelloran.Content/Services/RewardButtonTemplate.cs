/*
 * Builds the reward button's object tree in code and hands its pieces to a UIRewardButton. Create
 * lays out the root rect, then hangs the icons, ticket count, label and loading ring under it,
 * with sizes derived from the button's height and width. The ticket parts and the ring start
 * inactive, so a new button shows only the video icon and label. SetParts comes last, once the
 * pieces it refers to exist.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Content;

/// <summary>The reward button every reward dialog uses: label, video icon, ticket icon with its count, loading ring.</summary>
public static class RewardButtonTemplate
{
    public const string DefaultLabel = "Watch";
    public static readonly Vector2 DefaultSize = new(420, 140);
    public static readonly Color ButtonColor = Color.Hex("#2E9E5B");
    public const float RingSpeed = 180f;

    /// <summary>Builds a reward button under <paramref name="parent"/>.</summary>
    public static UIRewardButton Create(Transform parent, string name = "RewardButton", string label = DefaultLabel, Vector2? size = null, Vector2 position = default)
    {
        var s = size ?? DefaultSize;
        var rect = Ui.Rect(name, parent, new Vector2(0.5f, 0.5f), s, position);
        var button = Ui.Button(rect, ButtonColor);
        button.GameObject.AddComponent<ButtonClickSound>();

        // Icons are squares of 55% of the button's height: the default 420 by 140 gives 77, so
        // their offset from the left edge is 30 + 38.5 = 68.5.
        var iconBox = new Vector2(s.Y * 0.55f, s.Y * 0.55f);
        var videoIcon = Ui.Rect("VideoIcon", rect.Transform, new Vector2(0f, 0.5f), iconBox, new Vector2(30 + iconBox.X / 2, 0));
        Ui.Image(videoIcon, Color.White, raycastTarget: false).Sprite = ServiceIcons.Play;

        var ticketIcon = Ui.Rect("TicketIcon", rect.Transform, new Vector2(0f, 0.5f), iconBox, new Vector2(30 + iconBox.X / 2, 0));
        Ui.Image(ticketIcon, ServiceIcons.TicketColor, raycastTarget: false).Sprite = ServiceIcons.Ticket;
        // The ticket icon has the same box and position as the video icon, so only one of the two
        // should be active at a time.
        ticketIcon.GameObject.SetActive(false);
        var count = Ui.Rect("TicketCount", rect.Transform, new Vector2(0f, 0f), new Vector2(iconBox.X + 20, 50), new Vector2(30 + iconBox.X / 2, 30));
        var countText = Ui.Text(count, "", 34, Color.White, bold: true);
        // Raycasts are off for the label, count and images on top, so they do not take pointer
        // hits meant for the button.
        countText.RaycastTarget = false;
        count.GameObject.SetActive(false);

        // By default the label is 420 - 77 - 60 = 283 wide and sits 48.5 right of centre, which
        // leaves room for the icon on the left.
        var labelRect = Ui.Rect("Label", rect.Transform, new Vector2(0.5f, 0.5f), new Vector2(s.X - iconBox.X - 60, s.Y - 20), new Vector2(iconBox.X / 2 + 10, 0));
        var text = Ui.Text(labelRect, label, 52, Color.White, bold: true);
        text.RaycastTarget = false;

        var loading = Ui.Rect("Loading", rect.Transform, new Vector2(1f, 0.5f), iconBox, new Vector2(-20 - iconBox.X / 2, 0));
        Ui.Image(loading, Color.White, raycastTarget: false).Sprite = ServiceIcons.Ring;
        loading.GameObject.AddComponent<Rotator2D>().DegreesPerSecond = RingSpeed;
        loading.GameObject.SetActive(false);

        var reward = rect.GameObject.AddComponent<UIRewardButton>();
        reward.SetParts(new UIRewardButton.Parts
        {
            Button = button,
            RewardText = text,
            VideoTicketIcon = ticketIcon.GameObject,
            VideoTicketText = countText,
            RewardIcon = videoIcon.GameObject,
            Loading = loading.GameObject,
        });
        return reward;
    }
}
