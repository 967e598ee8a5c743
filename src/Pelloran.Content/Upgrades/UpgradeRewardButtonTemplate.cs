/*
 * Builds the reward button of an upgrade row and wires it to an UpgradeRewardBtn. The video icon
 * and label start visible, while the ticket icon, ticket count and loading ring are created
 * hidden, for the component to switch through the references it gets from SetParts.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Upgrades;

namespace Pelloran.Content;

/// <summary>The blue video button of an upgrade row: "Watch", a video triangle, ticket icon and count, a loading ring.</summary>
public static class UpgradeRewardButtonTemplate
{
    public const string DefaultLabel = "Watch";
    /// <summary>
    /// Matches the dialog's ButtonSize, and the row's spacing counts on this width.
    /// </summary>
    public static readonly Vector2 Size = new(180, 72);
    public static readonly Color ButtonColor = Color.Hex("#2F7FD8");
    public const float RingSpeed = 180f;

    public static UpgradeRewardBtn Create(Transform parent, string name = "RewardButton", Vector2 position = default)
    {
        var s = Size;
        var rect = Ui.Rect(name, parent, new Vector2(0.5f, 0.5f), s, position);
        var button = Ui.Button(rect, ButtonColor);
        button.GameObject.AddComponent<ButtonClickSound>();

        // The icon's side is 72 * 0.55 = 39.6, and the offsets below derive from it.
        var iconBox = new Vector2(s.Y * 0.55f, s.Y * 0.55f);
        var videoIcon = Ui.Rect("VideoIcon", rect.Transform, new Vector2(0f, 0.5f), iconBox, new Vector2(12 + iconBox.X / 2, 0));
        Ui.Image(videoIcon, Color.White, raycastTarget: false).Sprite = ServiceIcons.Play;

        // Shares the video icon's place, 12 in from the left edge, so one can replace the other
        // without moving the label.
        var ticketIcon = Ui.Rect("TicketIcon", rect.Transform, new Vector2(0f, 0.5f), iconBox, new Vector2(12 + iconBox.X / 2, 0));
        Ui.Image(ticketIcon, ServiceIcons.TicketColor, raycastTarget: false).Sprite = ServiceIcons.Ticket;
        ticketIcon.GameObject.SetActive(false);
        // A 24-high strip along the button's bottom edge, centred under the icon and overlapping
        // its lower part by about 8 units.
        var count = Ui.Rect("TicketCount", rect.Transform, new Vector2(0f, 0f), new Vector2(iconBox.X + 12, 24), new Vector2(12 + iconBox.X / 2, 12));
        var countText = Ui.Text(count, "", 18, Color.White, bold: true);
        countText.RaycastTarget = false;
        count.GameObject.SetActive(false);

        // Takes the width left beside the icon: 180 - 39.6 - 24 = 116.4. Shifted right by 25.8, it
        // starts 6 after the icon and ends 6 before the button's edge.
        var labelRect = Ui.Rect("Label", rect.Transform, new Vector2(0.5f, 0.5f), new Vector2(s.X - iconBox.X - 24, s.Y - 10), new Vector2(iconBox.X / 2 + 6, 0));
        var text = Ui.Text(labelRect, DefaultLabel, 28, Color.White, bold: true);
        text.RaycastTarget = false;

        var loading = Ui.Rect("Loading", rect.Transform, new Vector2(0.5f, 0.5f), iconBox, Vector2.Zero);
        Ui.Image(loading, Color.White, raycastTarget: false).Sprite = ServiceIcons.Ring;
        // At 180 degrees per second the ring turns once every two seconds.
        loading.GameObject.AddComponent<Rotator2D>().DegreesPerSecond = RingSpeed;
        loading.GameObject.SetActive(false);

        var reward = rect.GameObject.AddComponent<UpgradeRewardBtn>();
        reward.SetParts(new UpgradeRewardBtn.Parts
        {
            Button = button,
            Loading = loading.GameObject,
            RewardText = text,
            VideoTicketIcon = ticketIcon.GameObject,
            VideoTicketText = countText,
            RewardIcon = videoIcon.GameObject,
        });
        return reward;
    }
}
