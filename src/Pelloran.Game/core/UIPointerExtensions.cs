using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Core;

public static class UIPointerExtensions
{
    /// <summary>True when a UI hit test at the current pointer position finds any element.</summary>
    public static bool IsPointerOverUI(this UiSystem eventSystem)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        return eventSystem.HitTest(Input.PointerPosition) is not null;
    }
}
