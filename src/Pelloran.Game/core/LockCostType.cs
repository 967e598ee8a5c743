namespace Pelloran.Core;

/// <summary>Lock prices by name; the number in each name is the price.</summary>
public enum LockCostType
{
    Cost7 = 0,
    Cost30 = 1,
    Cost50 = 2,
    Cost70 = 3,
    Cost100 = 4,
    Cost120 = 5,
    Cost150 = 6,
    Cost200 = 7,
}
