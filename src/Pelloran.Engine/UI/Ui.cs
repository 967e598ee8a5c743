using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>Shortcuts for building UI trees in code.</summary>
public static class Ui
{
    /// <summary>A screen-overlay canvas root.</summary>
    public static Canvas OverlayCanvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Layer = "UI";
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.Fit(force: true);
        return c;
    }

    /// <summary>A world-space canvas of the given size in canvas units, at unitsToWorld world units per canvas unit.</summary>
    public static Canvas WorldCanvas(string name, Transform? parent, Vector2 size, float unitsToWorld, bool faceCamera = true)
    {
        var go = new GameObject(name, parent);
        go.Layer = "UI";
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        var c = go.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        // Awake placed it as an overlay before the mode was set; put it back under its parent.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        c.FaceCamera = faceCamera;
        go.Transform.LocalScale = new Vector3(unitsToWorld, unitsToWorld, unitsToWorld);
        return c;
    }

    /// <summary>A rect under a parent, anchored at a point with a size and offset.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent) { Layer = "UI" };
        var r = go.AddComponent<RectTransform>();
        r.SetAnchors(anchor);
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var go = new GameObject(name, parent) { Layer = "UI" };
        var r = go.AddComponent<RectTransform>();
        r.Stretch();
        return r;
    }

    public static Image Image(RectTransform rect, Color color, bool raycastTarget = true)
    {
        var img = rect.GameObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycastTarget;
        return img;
    }

    public static Text Text(RectTransform rect, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = rect.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A button with a background image and an optional centred label.</summary>
    public static Button Button(RectTransform rect, Color color, string? label = null, float labelSize = 40, Color? labelColor = null)
    {
        Image(rect, color);
        var b = rect.GameObject.AddComponent<Button>();
        if (label is not null)
        {
            var l = Fill("Label", rect.Transform);
            Text(l, label, labelSize, labelColor ?? Color.White, bold: true);
        }
        return b;
    }
}
