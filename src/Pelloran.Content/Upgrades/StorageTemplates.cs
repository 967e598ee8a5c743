/*
 * Builds the storage station that stands on a map cell, with its barn, trigger, capacity gauge and
 * upgrade panel, and supplies the flying piece and pop effect that go with it. BuildOnCell finds
 * or adds the controller, gives it its id and cell, then lets Build create the objects under the
 * cell and store them in the controller's fields. The panel is made near the end because its
 * settings depend on the station's id and city, and LockMode closes the sequence. The piece and
 * effect are templates whose objects are made by their delegates, and StorageBuildingTemplates
 * reuses the pop, colours and bar size.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Upgrades;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Upgrades;

/// <summary>The storage station on its cell: a red barn, its gauge, its trigger and the upgrade panel.</summary>
public static class StorageTemplates
{
    public static readonly Color Walls = new(0.70f, 0.22f, 0.16f);
    public static readonly Color Roof = new(0.32f, 0.32f, 0.35f);
    public static readonly Color Door = Color.White;
    public static readonly Color Crate = new(0.55f, 0.40f, 0.22f);
    public static readonly Color GaugeBack = new(0.12f, 0.12f, 0.14f, 0.85f);
    public static readonly Color GaugeFill = new(0.35f, 0.80f, 0.35f);
    public static readonly Color IconGrey = new(0.6f, 0.6f, 0.62f);
    public static readonly Color PieceRust = new(0.55f, 0.33f, 0.20f);

    // Cell-local, origin at the centre, the front facing -z.
    public static readonly Vector3 BarnAt = new(-2f, 1.5f, 1.5f);
    public static readonly Vector3 BarnSize = new(4.5f, 3f, 3.5f);
    /// <summary>
    /// The barn's footprint plus 0.2 on each side, so its front edge lies at z = 1.5 - 1.95 =
    /// -0.45.
    /// </summary>
    public static readonly Vector3 ObstacleSize = new(4.9f, 3f, 3.9f);
    /// <summary>
    /// In front of the door. With a radius of 2 the sphere reaches back to z = -0.5, just short of
    /// the obstacle's front edge at -0.45, so check both when moving or resizing either one.
    /// </summary>
    public static readonly Vector3 TriggerAt = new(-2f, 0.9f, -2.5f);
    public const float TriggerRadius = 2.0f;
    public static readonly Vector3 CircleAreaAt = new(-2f, 0f, -2.5f);
    public static readonly Vector3 GaugeAt = new(-2f, 5.2f, 1.5f);
    /// <summary>
    /// In canvas units, which the world canvas scales by 0.01, so the bar is 3 units wide in the
    /// world.
    /// </summary>
    public static readonly Vector2 BarSize = new(300, 44);

    /// <summary>The flying piece of the station's transfers: a 0.25 rust cube.</summary>
    public static readonly Template Piece = new("StorageScrap", () =>
    {
        var go = new GameObject("StorageScrap");
        var child = PlayerShapes.Box("Model", go.Transform, Vector3.Zero, new Vector3(0.25f), PieceRust).GameObject;
        go.AddComponent<Item>()._child = child;
        return go;
    });

    /// <summary>A 0.8 s puff of 16 pale grey cubes when the station appears.</summary>
    public static readonly Template Pop = new("StoragePop", () => Effect("StoragePop", 16, 0.8f,
        new ColorRange(new Color(0.85f, 0.85f, 0.85f), new Color(0.7f, 0.7f, 0.72f))));

    /// <summary>
    /// Puts a station on a cell and returns its OnUnlocked callback for the caller to run; it is
    /// not invoked here. A controller already on the cell is reused. The scene argument is unused
    /// and is there to fit the expected signature.
    /// </summary>
    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        var station = cell.GetComponent<UpgradeAreaController>() ?? cell.GameObject.AddComponent<UpgradeAreaController>();
        // Must come before Build, because the panel's settings are looked up by the station's id
        // and linked block. A missing anchor id becomes an empty string.
        station.Setup(anchor.Id ?? "", cell);
        Build(station, cell.Transform);
        return station.OnUnlocked;
    }

    /// <summary>Fills <paramref name="station"/> with its barn, gauge, trigger and panel under <paramref name="root"/>.</summary>
    public static void Build(UpgradeAreaController station, Transform root)
    {
        // The controller's data goes in first, then its scene parts. Each call creates a fresh set
        // of child objects, so run this once per station.
        station._settings = LevelTables.Barn;
        station._scrap = Piece;
        station._pop = Pop;

        var shop = PlayerShapes.Node("Barn", root, BarnAt);
        PlayerShapes.Box("Walls", shop.Transform, Vector3.Zero, BarnSize, Walls);
        var half = BarnSize.X / 2;
        // Two tilted slabs form the gable. Each is centred a quarter of the barn's width from the
        // middle and is 2.25 * 1.18 = 2.655 long; at 30 degrees that covers about 2.3 across, so
        // they just meet at the ridge and reach slightly past the walls. The ridge ends near y =
        // 4.3, below the gauge at 5.2.
        var roofL = PlayerShapes.Box("RoofL", shop.Transform, new Vector3(-half / 2, BarnSize.Y / 2 + 0.6f, 0), new Vector3(half * 1.18f, 0.15f, BarnSize.Z + 0.3f), Roof);
        // A positive turn raises the inner end of the left slab; the right slab needs the opposite
        // sign.
        roofL.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var roofR = PlayerShapes.Box("RoofR", shop.Transform, new Vector3(half / 2, BarnSize.Y / 2 + 0.6f, 0), new Vector3(half * 1.18f, 0.15f, BarnSize.Z + 0.3f), Roof);
        roofR.Transform.LocalEulerAngles = new Vector3(0, 0, -30);
        // Half the trim's 0.06 depth is added to the wall's position, so the door pieces lie on
        // the front face rather than sinking into it.
        var front = -BarnSize.Z / 2 - 0.03f;
        PlayerShapes.Box("DoorTop", shop.Transform, new Vector3(0, 0.65f, front), new Vector3(1.8f, 0.15f, 0.06f), Door);
        PlayerShapes.Box("DoorLeft", shop.Transform, new Vector3(-0.85f, -0.3f, front), new Vector3(0.15f, 2.0f, 0.06f), Door);
        PlayerShapes.Box("DoorRight", shop.Transform, new Vector3(0.85f, -0.3f, front), new Vector3(0.15f, 2.0f, 0.06f), Door);
        PlayerShapes.Box("DoorCross", shop.Transform, new Vector3(0, -0.3f, front), new Vector3(0.12f, 2.1f, 0.06f), Door).Transform.LocalEulerAngles = new Vector3(0, 0, 40);
        // Placed at the right wall, partly sunk into it. A centre of -1.1 puts the 0.8 cube's
        // underside at -1.5, the barn's floor.
        PlayerShapes.Box("Crate1", shop.Transform, new Vector3(half + 0.05f, -1.1f, -0.6f), new Vector3(0.8f, 0.8f, 0.8f), Crate);
        PlayerShapes.Box("Crate2", shop.Transform, new Vector3(half + 0.05f, -1.1f, 0.5f), new Vector3(0.7f, 0.7f, 0.7f), Crate);
        var obstacle = shop.AddComponent<NavObstacle>();
        obstacle.Size = ObstacleSize;
        station._shop = shop;
        station._obstacle = obstacle;

        var trigger = PlayerShapes.Node("Trigger", root, TriggerAt);
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.Radius = TriggerRadius;
        sphere.IsTrigger = true;
        // Marks this collider's area as an upgrade area, a tag that the trigger of a plain storage
        // building does not get.
        trigger.AddComponent<AreaDetector>()._area = AreaType.Upgrade;
        station._colider = sphere;
        station._circleArea = PlayerShapes.Node("CircleArea", root, CircleAreaAt).Transform;

        var gaugeRoot = PlayerShapes.Node("Capacity", root, GaugeAt);
        var canvas = Ui.WorldCanvas("CapacityCanvas", gaugeRoot.Transform, new Vector2(400, 120), 0.01f);
        // Keeps the canvas exactly on the gauge node, which the icon point below relies on when it
        // is worked out from GaugeAt.
        canvas.Transform.LocalPosition = Vector3.Zero;
        var bar = Ui.Rect("Bar", canvas.Transform, new Vector2(0.5f, 0.5f), BarSize, new Vector2(0, -20));
        Ui.Image(bar, GaugeBack, raycastTarget: false);
        var gauge = Ui.Image(Ui.Fill("Gauge", bar.Transform), GaugeFill, raycastTarget: false);
        gauge.Type = ImageType.Filled;
        var icon = Ui.Image(Ui.Rect("Icon", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(-BarSize.X / 2, -20)), IconGrey, raycastTarget: false);
        icon.Round = true;
        var text = Ui.Text(Ui.Rect("CapacityText", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(0, 30)), "", 36, Color.White, bold: true);
        station._uiCapacity._root = gaugeRoot;
        station._uiCapacity._gauge = gauge;
        station._uiCapacity._icon = icon;
        station._uiCapacity._capacity = text;
        // The icon's spot in the world, where unloaded pieces fly to.
        station._uiCapacity._iconPoint = PlayerShapes.Node("IconPoint", root, GaugeAt + new Vector3(-BarSize.X / 2 * 0.01f, -0.2f, 0)).Transform;

        // The panel needs the id and block set by Setup. LockMode follows once the panel and the
        // other parts are in their fields.
        station._dialog = BuildDialog(station, root);
        station.LockMode();
    }

    /// <summary>
    /// A station with no linked block falls back to City001. That city matters just for stations
    /// missing from the panel's entries, since a listed entry brings its own.
    /// </summary>
    private static UpgradeDialog BuildDialog(UpgradeAreaController station, Transform root) =>
        UpgradeDialogTemplate.Build(root, UpgradeDialogTemplate.SettingsFor(station.ID, station.LinkBlock?.City ?? CityType.City001));

    /// <summary>
    /// Makes an inactive one-shot burst that spreads from a sphere. The starter gets the particle
    /// system and callback before the object is returned, so whoever activates it finds them wired.
    /// </summary>
    internal static GameObject Effect(string name, int count, float life, ColorRange colors)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.05f;
        // With no steady emission, the particles come from the single burst at time 0, so count is
        // the total.
        ps.EmissionRate = 0;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        // Lifetimes vary between 70 and 100 percent of the given life, so the puff thins out
        // instead of vanishing at once. For the 0.8 s pop that is 0.56 to 0.8 s.
        ps.StartLifetime = new FloatRange(life * 0.7f, life);
        ps.StartSpeed = new FloatRange(2f, 3.5f);
        ps.StartSize = new FloatRange(0.2f, 0.35f);
        ps.StartColor = colors;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.0f;
        ps.Material = new Material(name) { Unlit = true, Color = Color.White };
        var callback = go.AddComponent<VFXCallbacker>();
        var starter = go.AddComponent<VFXStarter>();
        starter._particle = ps;
        starter._callback = callback;
        go.SetActive(false);
        return go;
    }
}
