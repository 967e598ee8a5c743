using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Content.Scrap;

/// <summary>
/// The look the reward offers share: a dimmed backdrop, a 900-wide panel with a title, a reward button and
/// "No thanks" under it.
/// </summary>
public static class RewardDialogLayout
{
    public const int SortOrder = 110;
    public const string DeclineText = "No thanks";
    public const float PanelWidth = 900f;

    public static readonly Color BackdropColor = new(0, 0, 0, 0.6f);
    public static readonly Color PanelColor = Color.Hex("#2E3646");
    public static readonly Color DeclineColor = Color.Hex("#5A6275");
    public static readonly Color AmountColor = new(1f, 0.82f, 0.2f);
    public static readonly Color CoinGold = new(0.98f, 0.78f, 0.15f);
    public static readonly Color ScrapGrey = new(0.72f, 0.74f, 0.78f);

    /// <summary>The parts every offer has.</summary>
    public sealed class Frame
    {
        public required Canvas Canvas;
        public required RectTransform Root;
        public required RectTransform Panel;
        public required UIRewardButton Reward;
        public required Button Decline;
    }

    /// <summary>Builds the frame on its own overlay canvas, or under <paramref name="parent"/> when given.</summary>
    public static Frame Build(string name, string title, string rewardLabel, float panelHeight, Transform? parent = null, int sortOrder = SortOrder)
    {
        var canvas = Ui.OverlayCanvas(name, sortOrder, parent);
        var root = Ui.Fill("Root", canvas.Transform);
        Ui.Image(Ui.Fill("Backdrop", root.Transform), BackdropColor);
        var panel = Ui.Rect("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, panelHeight));
        Ui.Image(panel, PanelColor);
        var titleRect = Ui.Rect("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(800, 120), new Vector2(0, -40), new Vector2(0.5f, 1f));
        Ui.Text(titleRect, title, 64, Color.White, bold: true);
        var reward = RewardButtonTemplate.Create(panel.Transform, "RewardButton", rewardLabel, position: new Vector2(0, -panelHeight / 2 + 250));
        var decline = Ui.Button(Ui.Rect("NoThanks", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(420, 110), new Vector2(0, -panelHeight / 2 + 95)), DeclineColor, DeclineText, 44);
        decline.GameObject.AddComponent<ButtonClickCancelSound>();
        return new Frame { Canvas = canvas, Root = root, Panel = panel, Reward = reward, Decline = decline };
    }

    /// <summary>A line of text in the panel, its centre <paramref name="y"/> below the panel's centre line.</summary>
    public static Text Line(RectTransform panel, string name, string value, float y, float size, Color color, bool bold = false, float width = 800)
    {
        var rect = Ui.Rect(name, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(width, size * 1.6f), new Vector2(0, y));
        var text = Ui.Text(rect, value, size, color, bold: bold);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A round coin picture of <paramref name="px"/> at <paramref name="position"/>.</summary>
    public static Image Coin(RectTransform panel, string name, float px, Vector2 position)
    {
        var rect = Ui.Rect(name, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(px, px), position);
        var image = Ui.Image(rect, CoinGold, raycastTarget: false);
        image.Round = true;
        return image;
    }

    /// <summary>The HUD's scrap bolt at <paramref name="px"/>.</summary>
    public static Image ScrapIcon(RectTransform panel, string name, float px, Vector2 position)
    {
        var rect = Ui.Rect(name, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(px, px), position);
        var image = Ui.Image(rect, ScrapGrey, raycastTarget: false);
        image.Sprite = Hud.HudIcons.Bolt;
        return image;
    }
}
