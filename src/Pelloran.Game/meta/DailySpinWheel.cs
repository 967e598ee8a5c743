using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>
/// The wheel's eight segments. Segment k covers rotations from k × 45 − 22.5 up to k × 45 + 22.5 degrees, so the
/// content lays item k out where that rotation brings it under the fixed pointer.
/// </summary>
public sealed class DailySpinWheel : Behaviour
{
    public const int SegmentCount = 8;
    public const float SegmentAngle = 45f;

    internal Sprite? _coinIcon;
    internal Sprite? _scrapIcon;
    internal List<SpinItem> _allItems = new();

    public IReadOnlyList<SpinItem> AllItems => _allItems;
    public Sprite? CoinIcon => _coinIcon;
    public Sprite? ScrapIcon => _scrapIcon;

    /// <summary>Writes each segment's label (the amount times <paramref name="multiplier"/>, one decimal of its unit) and icon.</summary>
    public void Initialize(SpinRewardTable table, int multiplier)
    {
        ArgumentNullException.ThrowIfNull(table);
        for (var i = 0; i < _allItems.Count && i < table.AllRewards.Length; i++)
        {
            var reward = table.AllRewards[i];
            var item = _allItems[i];
            var amount = (int)((long)reward.Amount * multiplier > int.MaxValue ? int.MaxValue : (long)reward.Amount * multiplier);
            var text = amount.ToUnitFormat(1);
            if (item.Amount is { } label && label.Value != text) label.Value = text;
            if (item.Icon is { } icon) icon.Sprite = reward.Type == RewardType.Coin ? _coinIcon : _scrapIcon;
        }
    }

    /// <summary>The segment index under the pointer at a wheel rotation in degrees.</summary>
    public static int SegmentOf(float rotation)
    {
        var r = rotation + SegmentAngle / 2f;
        while (r >= 360f) r -= 360f;
        return (int)(r / SegmentAngle);
    }

    /// <summary>The item under the pointer at <paramref name="rotation"/> degrees.</summary>
    public SpinItem getItem(float rotation) => _allItems[SegmentOf(rotation)];

    /// <summary>The prize the label under the pointer shows, read back from its text.</summary>
    public SpinReward GetReward(float rotation)
    {
        var item = getItem(rotation);
        return new SpinReward
        {
            Amount = item.Amount?.Value.FromUnitFormat() ?? 0,
            Type = ReferenceEquals(item.Icon?.Sprite, _coinIcon) ? RewardType.Coin : RewardType.Scrap,
        };
    }
}
