using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>The coin popup payers copy over a character: a gold burst and a bold gold "+N" that rises 1.1 units.</summary>
public static class GoldPopupTemplate
{
    /// <summary>World units per canvas unit: the 5.5-unit rise is 1.1 world units.</summary>
    public const float UnitsToWorld = 0.2f;

    public static readonly Vector3 LocalPosition = new(0, 2.2f, 0);
    public static readonly Color CountColor = new(1f, 0.82f, 0.2f);

    public static readonly Template GoldPopupper = new("GoldPopupper", () =>
    {
        var go = new GameObject("GoldPopupper");
        go.Transform.LocalPosition = LocalPosition;
        var popup = go.AddComponent<GoldPopupper>();
        popup._gold = ScrapEffects.GoldBurst;

        // The popup turns itself once toward the camera and then follows its character.
        var canvas = Ui.WorldCanvas("Canvas", go.Transform, new Vector2(12, 4), UnitsToWorld, faceCamera: false);
        popup._group = canvas.GameObject.AddComponent<CanvasGroup>();
        var counter = Ui.Rect("Counter", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(12, 4));
        popup._counter = counter;
        popup._count = Ui.Text(counter, "+0", 3f, CountColor, bold: true);
        go.SetActive(false);
        return go;
    });
}
