namespace Pelloran.Engine.UI;

/// <summary>A drawable UI element with a colour and an optional raycast target.</summary>
public abstract class Graphic : Behaviour, IFadeable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer (and blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{Transform.Path} has no RectTransform");

    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>The canvas this element draws on.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Alpha times every canvas group above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Color.A;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var components = t.GameObject.Components;
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is CanvasGroup { Destroyed: false, Enabled: true } g) a *= g.Alpha;
            }
            return a;
        }
    }

    /// <summary>Drawn this frame: enabled, active and not fully faded.</summary>
    public bool IsDrawn => IsActiveAndEnabled && EffectiveAlpha > 0f;
}

public enum ImageType { Simple, Filled }

/// <summary>A sprite or flat colour rectangle; a filled image shows the left fraction of its rect.</summary>
public sealed class Image : Graphic
{
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>The picture drawn, tinted by <see cref="Graphic.Color"/>; a flat colour when null.</summary>
    public Sprite? Sprite { get; set; }

    private float _fill = 1f;

    /// <summary>Fraction shown from the left, 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }

    /// <summary>Draw as a circle that fills the rect (for round icons), else a rectangle.</summary>
    public bool Round { get; set; }
}

