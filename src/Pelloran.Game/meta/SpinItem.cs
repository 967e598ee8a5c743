using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Meta;

/// <summary>One segment on the wheel: its prize kind's icon and its amount label.</summary>
public sealed class SpinItem
{
    public SpinItem(SpriteRenderer? icon, Text? amount) => (Icon, Amount) = (icon, amount);

    public SpriteRenderer? Icon { get; }
    public Text? Amount { get; }
}
