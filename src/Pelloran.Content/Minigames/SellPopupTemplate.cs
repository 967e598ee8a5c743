using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Content.Minigames;

/// <summary>The sale's coin label: an inactive world canvas, one canvas unit per world unit, a bold gold "+N" that rises 1 unit.</summary>
public static class SellPopupTemplate
{
    public const float UnitsToWorld = 1f;
    public const float CountHeight = 0.6f;
    public static readonly Color CountColor = new(1f, 0.82f, 0.2f);

    public static readonly Template Template = new("SellPopupper", Build);

    /// <summary>Places the inactive template object a lot copies from under <paramref name="parent"/>.</summary>
    public static SellPopupper Place(Transform parent, Vector3 localPosition)
    {
        var go = EngineObject.Instantiate(Template, parent);
        go.Transform.LocalPosition = localPosition;
        return go.GetComponent<SellPopupper>()!;
    }

    private static GameObject Build()
    {
        var go = new GameObject("SellPopupper");
        go.AddComponent<CameraFacingBillboard>();
        var canvas = Ui.WorldCanvas("Canvas", go.Transform, new Vector2(3, 2), UnitsToWorld, faceCamera: false);
        var popup = go.AddComponent<SellPopupper>();
        popup._group = canvas.GameObject.AddComponent<CanvasGroup>();
        var counter = Ui.Rect("Counter", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(3, 0.8f));
        counter.AnchoredY = 0f;
        popup._counter = counter;
        popup._count = Ui.Text(counter, "+0", CountHeight, CountColor, bold: true);
        go.SetActive(false);
        return go;
    }
}
