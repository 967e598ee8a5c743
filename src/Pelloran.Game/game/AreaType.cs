namespace Pelloran.Player;

/// <summary>The kind of area a character stands in.</summary>
public enum AreaType
{
    None = 0,
    SclapYard = 1,
    RepairDealer = 2,
    Upgrade = 3,
    ScrapBuyer = 4,
    TireTree = 5,
    WindowWash = 6,
    VIP = 7,
    DefaultMiniGame = 8,
    Shop = 9,
}
