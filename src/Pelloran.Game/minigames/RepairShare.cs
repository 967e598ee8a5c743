namespace Pelloran.Minigames;

/// <summary>
/// The share of a repair already paid and the stages it opens. Computed in single precision on purpose:
/// 70 of 100 owed gives exactly 0.3, which does not yet bring the tires back.
/// </summary>
public static class RepairShare
{
    public const float Tires = 0.3f;
    public const float Doors = 0.6f;
    public const float Window = 0.9f;

    /// <summary>1 − owed ÷ full, in float.</summary>
    public static float Paid(int cost, int full)
    {
        float p = 1f - (float)cost / full;
        return p;
    }

    public static bool HasTires(float p) => p > Tires;
    public static bool HasDoors(float p) => p > Doors;
    public static bool HasWindow(float p) => p > Window;
    public static bool IsComplete(float p) => p >= 1f;
}
