using Pelloran.Engine.UI;

namespace Pelloran.Scrap;

/// <summary>The broker's offer: all the scrap held for the coins shown, for a rewarded video.</summary>
public sealed class BrokerRewardDialog : TradeOfferDialog
{
    public const string RewardName = "broker";

    // Set by the content when it builds the dialog.
    internal Text? _coinText;

    public int CoinCount { get; private set; }

    public Text? CoinText => _coinText;

    public void SetCoinCount(int n) => CoinCount = n;

    protected override string LogName => RewardName;
    protected override Text? AmountText => _coinText;
    protected override int Amount => CoinCount;
}
