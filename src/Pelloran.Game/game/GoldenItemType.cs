namespace Pelloran.Player;

/// <summary>The looks of a golden item pickup.</summary>
public enum GoldenItemType
{
    Ingot = 0,
    Trophy = 1,
    jewelry = 2,
}
