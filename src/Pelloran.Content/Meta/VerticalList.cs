using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content.Meta;

/// <summary>Stacks the active children of its rect from the top, <see cref="Spacing"/> apart; rows come and go at run time.</summary>
public sealed class VerticalList : Behaviour
{
    public float Spacing = 10f;

    protected override void LateUpdate()
    {
        var y = 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rect) continue;
            var h = rect.SizeDelta.Y;
            var at = -y - h / 2;
            if (rect.AnchoredY != at) rect.AnchoredY = at;
            y += h + Spacing;
        }
    }
}
