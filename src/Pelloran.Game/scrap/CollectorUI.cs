using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Scrap;

/// <summary>The collector's world label: how full the storage stations are.</summary>
public sealed class CollectorUI : Behaviour
{
    internal GameObject? _capacityUI;
    internal Text? _capacityPercentFullText;
    // Authored with the label; nothing reads them.
    internal GameObject? _gameUi;
    internal GameObject? _rewardButton;

    public GameObject? CapacityUI => _capacityUI;
    public Text? CapacityPercentFullText => _capacityPercentFullText;
    public GameObject? GameUi => _gameUi;
    public GameObject? RewardButton => _rewardButton;
}
