using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Scrap;

/// <summary>The broker's world label: the scrap it would take and the coins it would pay.</summary>
public sealed class BrokerUI : Behaviour
{
    internal GameObject? _popupUIParent;
    internal Text? _scrapText;
    internal Text? _coinText;

    public GameObject? PopupUIParent => _popupUIParent;
    public Text? ScrapText => _scrapText;
    public Text? CoinText => _coinText;
}
