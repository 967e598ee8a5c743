using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Core;

/// <summary>Base of UI elements that know their rectangle transform.</summary>
public abstract class CanvasElement : Behaviour
{
    private RectTransform? _rectTransform;

    /// <summary>The element's rectangle; the one on the same object unless set.</summary>
    public RectTransform rectTransform
    {
        get => _rectTransform ??= GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"{Transform.Path} has no RectTransform");
        set => _rectTransform = value;
    }
}
