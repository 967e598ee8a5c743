using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Content.Upgrades;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Upgrades;

namespace Pelloran.Content;

/// <summary>
/// The storage building in use, on four open cells in a row: a yard, the building, the player's road and a
/// station whose hired worker carries each load through the building on its way.
/// </summary>
public static class StorageBuildingDemoScene
{
    public const string Name = "StorageBuildingDemo";
    public const string StationId = "creative_storage_001";
    public const string WorkerId = "creative_worker_001";
    public const string BuildingId = "creative_barn_001";
    public static readonly (int X, int Y) BuildingCell = (1, 0);
    public static readonly (int X, int Y) SpawnCell = (2, 0);

    public static readonly BarnAreaSettings BuildingSettings = new(CityType.Creative, BuildingId, 1, 100, 0);

    public static readonly MapAnchor[] Anchors =
    {
        new(AnchorKind.ScrapYard, 0, 0, "A"),
        new(AnchorKind.Storage, 3, 0, StationId),
    };

    // Every cell open from the start: a lock between yard and station would stop the worker.
    public static IslandLayout Layout()
    {
        static IslandSettings.BlockData Cell(int x, string road = "0") => new()
        {
            BlockType = BlockType.Block, LockType = BlockLockType.Unlock, BlockPlace = new IslandSettings.PlaceData(x, 0), RoadType = road,
        };
        var layout = new IslandLayout { City = CityType.Creative };
        layout.Islands.Add(IslandSettings.Create(new IslandSettings.IslandData { Width = 4, Height = 1, Blocks = [Cell(0), Cell(1), Cell(2, "━"), Cell(3)] }));
        return layout;
    }

    public static void Build(Scene scene)
    {
        // Opened on its own the boot is skipped, and the boot makes the sound controller.
        new GameObject("SoundController").AddComponent<SoundController>().SetClips(SoundTables.Music(), SoundTables.Effects());

        var map = CitySceneContent.Build(scene, Layout(), Anchors);
        Scrap.DropPoolTemplates.Build();
        AreaBuilders.Build(scene, map, Anchors);

        var block = map?.GetComponentsInChildren<Block>(includeInactive: true).FirstOrDefault(b => b.X == BuildingCell.X && b.Y == BuildingCell.Y);
        StorageBuildingTemplates.Build("StorageBuilding", map?.Transform, BlockTemplate.CellCentre(BuildingCell.X, BuildingCell.Y), block, BuildingSettings);

        var workers = new GameObject("Workers");
        var manager = workers.AddComponent<WorkerManager>();
        manager._workers = [WorkerTemplates.Slot(workers.Transform, WorkerId, CityType.Creative, 0)];

        PlayerSceneContent.Build(scene, BlockTemplate.CellCentre(SpawnCell.X, SpawnCell.Y), standInGround: false);
        new GameObject("DialogController").AddComponent<DialogController>().SetSettings(GameScene.DialogSlots());
    }
}
