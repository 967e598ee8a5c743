using Pelloran.Engine.UI;

namespace Pelloran.Scrap;

/// <summary>The collector's offer: the storage stations' scrap brought to the player, for a rewarded video.</summary>
public sealed class CollectorRewardDialog : TradeOfferDialog
{
    public const string RewardName = "collector";

    // Set by the content when it builds the dialog.
    internal Text? _scrapText;

    public int Scrap { get; private set; }

    public Text? ScrapText => _scrapText;

    public void SetScrap(int n) => Scrap = n;

    protected override string LogName => RewardName;
    protected override Text? AmountText => _scrapText;
    protected override int Amount => Scrap;
}
