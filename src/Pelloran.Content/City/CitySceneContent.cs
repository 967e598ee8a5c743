using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Scrap;
using Pelloran.Upgrades;
using static Pelloran.Content.City.Shapes;

namespace Pelloran.Content.City;

/// <summary>
/// Puts the world map into a scene. The wake order is the build order: the accessor, then the map (which
/// starts every block), then the areas under it, then the grid bake, then the city list.
/// </summary>
public static class CitySceneContent
{
    public const string WorldMapName = "WorldMap";

    /// <summary>Builds City001 from its shipped layout and anchor table.</summary>
    public static WorldMap? Build(Scene scene) => Build(scene, IslandLayoutLoader.Load(CityType.City001), CityAnchors.City001);

    public static WorldMap? Build(Scene scene, IslandLayout? layout, IEnumerable<MapAnchor> anchors)
    {
        new GameObject("WorldMapAccessor").AddComponent<WorldMapAccessor>();

        var mapGo = new GameObject(WorldMapName) { Tag = WorldMapAccessor.TAG };
        var map = mapGo.AddComponent<WorldMap>();
        Pelloran.City.City? city = null;
        if (layout is not null) city = CityBuilder.Build(mapGo.Transform, layout);
        foreach (var anchor in anchors) BuildAnchor(mapGo.Transform, anchor);

        Shape("Water", null, PrimitiveType.Plane, new Vector3(20, -1.5f, 60), new Vector3(30, 1, 30), new Color(0.25f, 0.55f, 0.85f));

        new GameObject("NavBaker").AddComponent<NavBaker>();

        var manager = new GameObject("MapManager").AddComponent<MapManager>();
        if (city is not null) manager.Add(city.Type, city);
        return map;
    }

    /// <summary>An area's placeholder or a decoration, linked to its cell.</summary>
    public static GameObject BuildAnchor(Transform mapRoot, MapAnchor anchor)
    {
        var name = $"{anchor.Kind}_{anchor.X}_{anchor.Y}";
        var go = new GameObject(name, mapRoot);
        go.Transform.Position = BlockTemplate.CellCentre(anchor.X, anchor.Y);
        var linker = go.AddComponent<BlockLinker>();
        linker.SetPosition(anchor.X, anchor.Y);

        var lookName = name + "_Look";
        var look = CityAnchors.IsDecoration(anchor.Kind)
            ? new Template(lookName, () => Decorations.Build(anchor.Kind, anchor.Id))
            : new Template(lookName, () => Placeholder(anchor));
        var shown = EngineObject.Instantiate(look, go.Transform);
        shown.Transform.LocalPosition = Vector3.Zero;
        shown.AddComponent<DecorationLinker>().Setup(linker, look);

        if (anchor.Kind is AnchorKind.ScrapYard) go.AddComponent<ScrapYardController>().Setup(linker);
        if (anchor.Kind is AnchorKind.Storage)
        {
            var station = go.AddComponent<UpgradeAreaController>();
            station.Setup(anchor.Id ?? "", linker);
            linker.SetUnlockEvent(station.OnUnlocked);
        }
        return go;
    }

    /// <summary>A 5×2×5 box in the kind's colour with a label naming it, until the area itself is built.</summary>
    private static GameObject Placeholder(MapAnchor anchor)
    {
        var root = Empty("Placeholder");
        Box("Box", root.Transform, new Vector3(0, 1, 0), new Vector3(5, 2, 5), CityAnchors.ColourOf(anchor.Kind));
        // On the box's near top edge, where the camera sees it in front of the box rather than above it.
        Label("Label", root.Transform, new Vector3(0, 2.5f, -2.8f), CityAnchors.Label(anchor), 1.2f);
        return root;
    }
}
