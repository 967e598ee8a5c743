using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Minigames;

/// <summary>The car wash's overlay, shared by the stand and its game: gauge, drag hint and Cancel.</summary>
public sealed class CarWashUI : Behaviour
{
    internal UIGaugeController? _uiGaugeController;
    internal GameObject? _tutorial;
    internal Button? _closeButton;

    public UIGaugeController? UIGaugeController => _uiGaugeController;
    public GameObject? Tutorial => _tutorial;
    public Button? CloseButton => _closeButton;
}
