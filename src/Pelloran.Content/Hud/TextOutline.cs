using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content.Hud;

/// <summary>Keeps a dark copy of a label in step with it, as the label's outline.</summary>
public sealed class TextOutline : Behaviour
{
    private Text? _text;
    private Text? _outline;

    public void Init(Text text, Text outline)
    {
        _text = text;
        _outline = outline;
    }

    protected override void LateUpdate()
    {
        if (_text is null || _outline is null) return;
        if (_outline.Value != _text.Value) _outline.Value = _text.Value;
    }
}
