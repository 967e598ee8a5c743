using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Core;

/// <summary>A bar that fills from the left: a filled image spanning its parent.</summary>
public sealed class UIGauge : CanvasElement
{
    private Image? _image;
    private float _normalizedValue;

    /// <summary>The bar's filled image; the first image on this object or its children unless set.</summary>
    public Image Image
    {
        get => _image ??= GetComponentInChildren<Image>(includeInactive: true)
            ?? throw new InvalidOperationException($"{Transform.Path} has no Image for its gauge");
        set => _image = value;
    }

    /// <summary>The shown value, 0 (empty) to 1 (full); a value that approximately equals the current fill changes nothing.</summary>
    public float NormalizedValue
    {
        get => _normalizedValue;
        set
        {
            if (FloatMath.Approximately(value, Image.FillAmount)) return;
            var clamped = Math.Clamp(value, 0f, 1f);
            Image.FillAmount = clamped;
            _normalizedValue = clamped;
        }
    }

    /// <summary>Lays the gauge over its parent and makes its image fill from the left, as authoring a gauge does.</summary>
    public void Setup(Image image, float value)
    {
        _image = image;
        image.Type = ImageType.Filled;
        var rect = rectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        image.FillAmount = Math.Clamp(value, 0f, 1f);
        _normalizedValue = image.FillAmount;
    }
}
