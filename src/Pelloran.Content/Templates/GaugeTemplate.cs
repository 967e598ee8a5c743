/*
 * Builds the mini-game progress gauge as a tree of UI objects and returns its root. The stretched
 * root carries the canvas group and the controller, while the fill, goal marker and label are
 * children of the bar, so they follow it when it moves. The controller gets its references in one
 * Setup call at the end, once the parts exist.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content;

/// <summary>The mini-games' progress gauge: a bar under the top centre with a fill, a goal marker and a label.</summary>
public static class GaugeTemplate
{
    public const string Name = "UIGauge";

    public static readonly Vector2 BarSize = new(640, 48);
    public const float BarTopOffset = 120;
    public static readonly Color Background = new(0.22f, 0.22f, 0.24f);
    public static readonly Color Fill = Color.Hex("#3CC15A");
    public static readonly Vector2 MarkerSize = new(56, 56);
    public static readonly Color Marker = new(1f, 0.78f, 0.2f);
    public const float LabelSize = 36;

    public static Template Template { get; } = new(Name, Build);

    private static GameObject Build()
    {
        var root = new GameObject(Name) { Layer = "UI" }.AddComponent<RectTransform>();
        root.Stretch();
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var controller = root.GameObject.AddComponent<UIGaugeController>();

        var bar = Ui.Rect("Bar", root.Transform, new Vector2(0.5f, 1f), BarSize, new Vector2(0, -BarTopOffset), new Vector2(0.5f, 1f));
        Ui.Image(bar, Background, raycastTarget: false);

        var fillRect = Ui.Fill("Fill", bar.Transform);
        var fill = Ui.Image(fillRect, Fill, raycastTarget: false);
        var gauge = fillRect.GameObject.AddComponent<UIGauge>();
        gauge.Setup(fill, 0f);

        // Centred on the bar's right end, where the fill is complete. At 56 against the bar's 48
        // it stands out 4 units above and below.
        var goal = Ui.Rect("Goal", bar.Transform, new Vector2(1f, 0.5f), MarkerSize);
        var marker = Ui.Image(goal, Marker, raycastTarget: false);
        marker.Round = true;

        // Anchored to the bar's top edge but pivoted at its own bottom, so the text box, 54 high,
        // sits 8 units above the bar.
        var label = Ui.Rect("Label", bar.Transform, new Vector2(0.5f, 1f), new Vector2(BarSize.X, LabelSize * 1.5f), new Vector2(0, 8), new Vector2(0.5f, 0f));
        var text = Ui.Text(label, "", LabelSize, Color.White, bold: true);

        controller.Setup(group, gauge, goal, text);
        return root.GameObject;
    }
}
