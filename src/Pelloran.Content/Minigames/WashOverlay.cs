using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content.Minigames;

/// <summary>A wash's overlay above the HUD and below dialogs: the gauge, a hand hint and a red Cancel, all hidden at start.</summary>
public static class WashOverlay
{
    public const int SortOrder = 50;
    /// <summary>
    /// The gauge's bar sits this far above the bottom, over the hint: at the top it would cover the HUD's counters and
    /// hammer panel.
    /// </summary>
    public const float GaugeBottom = 600;
    public static readonly Vector2 CloseSize = new(300, 110);
    public const float CloseBottom = 90;
    public static readonly Color CloseColor = new(0.85f, 0.2f, 0.2f);
    public const string CloseLabel = "Cancel";
    public static readonly Vector2 HintSize = new(700, 200);
    public const float HintBottom = 330;
    public static readonly Color HandColor = new(1f, 0.86f, 0.7f);

    public readonly record struct Parts(Canvas Canvas, UIGaugeController Gauge, GameObject Hint, Button Close);

    public static Parts Build(string name, string gaugeLabel, string hint, Transform? parent)
    {
        var canvas = Ui.OverlayCanvas(name, SortOrder, parent);

        var gaugeObject = EngineObject.Instantiate(GaugeTemplate.Template, canvas.Transform);
        // Stretched again now that it hangs under the canvas, so its bar keeps to the top of the screen.
        gaugeObject.GetComponent<RectTransform>()!.Stretch();
        var gauge = gaugeObject.GetComponent<UIGaugeController>()!;
        if (gaugeObject.Transform.Find("Bar")?.GetComponent<RectTransform>() is { } bar)
        {
            bar.SetAnchors(new Vector2(0.5f, 0f));
            bar.Pivot = new Vector2(0.5f, 0f);
            bar.AnchoredPosition = new Vector2(0, GaugeBottom);
        }
        gauge.Text.Value = gaugeLabel;
        gaugeObject.SetActive(false);

        var hintRect = Ui.Rect("Hint", canvas.Transform, new Vector2(0.5f, 0f), HintSize, new Vector2(0, HintBottom), new Vector2(0.5f, 0f));
        var hand = Ui.Rect("Hand", hintRect.Transform, new Vector2(0.5f, 1f), new Vector2(90, 90), new Vector2(0, 0), new Vector2(0.5f, 1f));
        var palm = Ui.Image(hand, HandColor, raycastTarget: false);
        palm.Round = true;
        var finger = Ui.Rect("Finger", hand.Transform, new Vector2(0.5f, 1f), new Vector2(26, 60), new Vector2(0, 30), new Vector2(0.5f, 0.5f));
        Ui.Image(finger, HandColor, raycastTarget: false);
        var label = Ui.Rect("Label", hintRect.Transform, new Vector2(0.5f, 0f), new Vector2(HintSize.X, 80), Vector2.Zero, new Vector2(0.5f, 0f));
        Ui.Text(label, hint, 48, Color.White, bold: true);
        hintRect.GameObject.SetActive(false);

        var closeRect = Ui.Rect("CloseButton", canvas.Transform, new Vector2(0.5f, 0f), CloseSize, new Vector2(0, CloseBottom), new Vector2(0.5f, 0f));
        var close = Ui.Button(closeRect, CloseColor, CloseLabel, 52);
        close.GameObject.AddComponent<ButtonClickCancelSound>();
        close.GameObject.SetActive(false);
        return new Parts(canvas, gauge, hintRect.GameObject, close);
    }
}
