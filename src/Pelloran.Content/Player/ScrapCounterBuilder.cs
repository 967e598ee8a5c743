/*
 * Assembles a world-space canvas over a character and hands back the popupper that owns the
 * counter label. Popupper builds the canvas first, instantiates Label under it, then stores that
 * instance as the popupper's template. BuildLabel makes the label itself as a chain of root, Rise
 * and Count.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Content.Player;

/// <summary>The "+N" counter over a character: a world canvas above the hat that always faces the camera.</summary>
public static class ScrapCounterBuilder
{
    public const float CanvasHeight = 2.5f;
    /// <summary>World units per canvas unit: the label's rise of 2 units is 0.8 world units.</summary>
    public const float UnitsToWorld = 0.4f;
    public const float LabelHeight = 1.5f;

    private static readonly Template Label = new("ScrapCounter", BuildLabel);

    public static ScrapCountPopupper Popupper(Transform model)
    {
        // At 0.4 world units per canvas unit, 6 by 4 becomes 2.4 by 1.6. The canvas's own camera
        // facing is off because CameraFacingBillboard does the turning.
        var canvas = Ui.WorldCanvas("ScrapCounterCanvas", model, new Vector2(6, 4), UnitsToWorld, faceCamera: false);
        canvas.Transform.LocalPosition = new Vector3(0, CanvasHeight, 0);
        canvas.GameObject.AddComponent<CameraFacingBillboard>();
        var popupper = canvas.GameObject.AddComponent<ScrapCountPopupper>();
        var template = EngineObject.Instantiate<ScrapCounter>(Label, canvas.Transform);
        template.GameObject.SetActive(false);
        popupper._template = template;
        return popupper;
    }

    private static GameObject BuildLabel()
    {
        // No parent here: Instantiate puts the copy under the canvas.
        var rect = Ui.Rect("ScrapCounter", null!, new Vector2(0.5f, 0.5f), new Vector2(6, 2));
        var counter = rect.GameObject.AddComponent<ScrapCounter>();
        var rise = Ui.Rect("Rise", rect.Transform, new Vector2(0.5f, 0.5f), new Vector2(6, 2));
        var group = rise.GameObject.AddComponent<CanvasGroup>();
        // Starts fully transparent, so activating the label alone shows nothing.
        group.Alpha = 0f;
        var label = Ui.Fill("Count", rise.Transform);
        var text = Ui.Text(label, "+1", LabelHeight, Color.White, bold: true);
        counter._counter = rise;
        counter._group = group;
        counter._count = text;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }
}
