using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// A reward yard's pile group: the plain group's piles and loop, but its piles wait for an earned offer
/// before they can be broken, and it closes again when its last pile breaks. Only the player hammers it.
/// </summary>
public sealed class RewardScrapGroup : ScrapGroup
{
    // Set by the content when it builds the group.
    internal RewardHammerAreaDetector? _rewardHammerArea;

    /// <summary>True while the group's piles may be hammered.</summary>
    public bool IsRewarded { get; set; }

    /// <summary>Hits the hammer handed to this group, earned or not.</summary>
    public int HitCount { get; private set; }

    public RewardHammerAreaDetector? RewardHammerArea => _rewardHammerArea;

    protected override bool HasHitArea => _rewardHammerArea is not null;

    protected override bool CanBreak => IsRewarded;

    protected override void AreaOn() => _rewardHammerArea?.On();

    protected override void AreaOff() => _rewardHammerArea?.Off();

    protected override void OnLastBreak() => IsRewarded = false;

    protected override void Awake()
    {
        if (_rewardHammerArea is not null) _rewardHammerArea.OnPlayerStay += OnRewardPlayerStay;
    }

    protected override void OnDestroy()
    {
        if (_rewardHammerArea is not null) _rewardHammerArea.OnPlayerStay -= OnRewardPlayerStay;
    }

    private void OnRewardPlayerStay(CharacterNavigator player)
    {
        if (!IsRewarded || Idle) return;
        if (ShopDialogController.IsShowing)
        {
            player.EquipTool(ToolKind.None);
            player.PlayIdle();
        }
        else
        {
            player.EquipTool(ToolKind.Hammer);
        }
        player.StayingArea = AreaType.SclapYard;
    }

    public override void OnHammerHit(CharacterNavigator character)
    {
        ArgumentNullException.ThrowIfNull(character);
        HitCount++;
        if (!IsRewarded || Current is null) return;
        base.OnHammerHit(character);
    }
}
