/*
 * Small builders for map objects made of plain coloured primitives, empty nodes and text labels.
 * Box goes through Shape, which creates the object and sets its renderer, while Label builds a
 * world canvas with two copies of one text. A private behaviour on the label keeps the darker copy
 * in step when the text changes later.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content.City;

/// <summary>Flat-coloured primitives and world labels for the map.</summary>
internal static class Shapes
{
    /// <summary>
    /// Position and scale are relative to the parent, so a scaled parent stretches the shape as
    /// well.
    /// </summary>
    public static GameObject Shape(string name, Transform? parent, PrimitiveType type, Vector3 localPosition, Vector3 scale, Color color,
        bool transparent = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material.Color = color;
        r.Material.Transparent = transparent;
        return go;
    }

    public static GameObject Box(string name, Transform? parent, Vector3 localPosition, Vector3 scale, Color color) =>
        Shape(name, parent, PrimitiveType.Box, localPosition, scale, color);

    public static GameObject Empty(string name, Transform? parent = null, Vector3 localPosition = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A camera-facing label: <paramref name="height"/> world units tall, white with a dark outline.</summary>
    public static Text Label(string name, Transform parent, Vector3 localPosition, string text, float height, Color? color = null)
    {
        // Text is laid out in canvas units and the canvas is scaled back by 1/100. A label of
        // height 1 gets an 800 × 100 canvas, 8 by 1 in the world, with text of size 80. The width
        // is fixed, whatever the text's length.
        const float unitsPerWorld = 100f;
        var canvas = Ui.WorldCanvas(name, parent, new Vector2(8 * unitsPerWorld, height * unitsPerWorld), 1f / unitsPerWorld);
        canvas.Transform.LocalPosition = localPosition;
        // A darker copy shifted by (4, −4) canvas units, which is 0.04 in the world at any label
        // height.
        var outline = Ui.Text(Ui.Rect("Outline", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(8 * unitsPerWorld, height * unitsPerWorld), new Vector2(4, -4)),
            text, height * unitsPerWorld * 0.8f, new Color(0.1f, 0.1f, 0.12f), bold: true);
        var label = Ui.Text(Ui.Rect("Text", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(8 * unitsPerWorld, height * unitsPerWorld)),
            text, height * unitsPerWorld * 0.8f, color ?? Color.White, bold: true);
        // The outline follows the label's text.
        label.GameObject.AddComponent<OutlineFollower>().Setup(label, outline);
        // Only the front text is returned, so callers change that one and leave the outline to the
        // follower.
        return label;
    }

    /// <summary>
    /// Holds both texts once Setup has run; until then its update does nothing.
    /// </summary>
    private sealed class OutlineFollower : Behaviour
    {
        private Text? _label, _outline;

        public void Setup(Text label, Text outline)
        {
            _label = label;
            _outline = outline;
        }

        /// <summary>
        /// LateUpdate comes after the frame's Update calls, so a text changed there is copied in
        /// the same frame. The comparison avoids writing an unchanged value each frame.
        /// </summary>
        protected override void LateUpdate()
        {
            if (_label is not null && _outline is not null && _outline.Value != _label.Value) _outline.Value = _label.Value;
        }
    }
}
