namespace Pelloran.Meta;

/// <summary>One prize on the wheel; the base pays what it stores.</summary>
public class DailySpinReward
{
    internal RewardType _type;
    internal int _amount;

    public DailySpinReward() { }

    public DailySpinReward(RewardType type, int amount) => (_type, _amount) = (type, amount);

    public virtual RewardType Type => _type;

    public virtual int Amount => _amount;
}
