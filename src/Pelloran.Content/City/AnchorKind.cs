namespace Pelloran.Content.City;

/// <summary>The areas and scenery that stand on map blocks.</summary>
public enum AnchorKind
{
    ScrapYard,
    RewardScrapYard,
    ScrapBuyer,
    Broker,
    Collector,
    Storage,
    Architect,
    Blacksmith,
    Vip,
    RepairGroup,
    TireChange,
    TireTree,
    CarWash,
    WindowWash,
    DailySpin,
    DailyTask,
    ChestBox,
    ShopStand,
    FerryTerminal,
    AreaLock,
    Sign,
    Lamps,
    Trees,
    Park,
    Fountain,
}
