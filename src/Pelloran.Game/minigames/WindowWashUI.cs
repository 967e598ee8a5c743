/*
 * Holds the overlay parts the window wash drives: WindowWashController shows and hides the gauge
 * and Cancel, while WindowWashGameController fills the gauge and switches the hint.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Minigames;

/// <summary>The window wash's overlay: gauge, drag hint and Cancel.</summary>
public sealed class WindowWashUI : Behaviour
{
    internal UIGaugeController? _uiGaugeController;
    internal GameObject? _windowWashTutorial;
    internal Button? _closeButton;

    public UIGaugeController? UIGaugeController => _uiGaugeController;
    public GameObject? WindowWashTutorial => _windowWashTutorial;
    public Button? CloseButton => _closeButton;
}
