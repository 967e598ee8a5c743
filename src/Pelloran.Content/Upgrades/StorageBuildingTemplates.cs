/*
 * Builds a storage building at run time: a shed with a navigation obstacle, a trigger sphere in
 * front of it and a capacity gauge floating above. The parts are stored in the fields of a
 * BarnAreaController, which works with them afterwards. Build keeps the object inactive during the
 * wiring, then activates it and calls LockMode, and that order has to stay. Colours, gauge sizes
 * and the pop effect are shared with StorageTemplates, so changing them there alters this building
 * too.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Upgrades;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Upgrades;

/// <summary>The storage building: a shed beside a wide trigger that crossing workers walk through, and its gauge.</summary>
public static class StorageBuildingTemplates
{
    public static readonly Vector3 ShedSize = new(3, 3, 3);
    /// <summary>
    /// Half the shed's height lifts it onto the ground. Its front wall is at z = 3.5 - 1.5 = 2, so
    /// the trigger of radius 2.5 around the origin reaches slightly into it.
    /// </summary>
    public static readonly Vector3 ShedAt = new(0, 1.5f, 3.5f);
    public static readonly Color ShedWalls = new(0.45f, 0.55f, 0.70f);
    public static readonly Color ShedRoof = new(0.30f, 0.30f, 0.34f);
    public const float TriggerRadius = 2.5f;
    public const float GaugeHeight = 4f;

    /// <summary>The building's flying piece: a 0.25 rust cube.</summary>
    public static readonly Template Piece = new("BarnScrap", () =>
    {
        var go = new GameObject("BarnScrap");
        var child = PlayerShapes.Box("Model", go.Transform, Vector3.Zero, new Vector3(0.25f), StorageTemplates.PieceRust).GameObject;
        go.AddComponent<BarnItem>()._child = child;
        return go;
    });

    /// <summary>A building at <paramref name="at"/> on <paramref name="block"/>, starting from <paramref name="settings"/>.</summary>
    public static BarnAreaController Build(string name, Transform? parent, Vector3 at, Block? block, BarnAreaSettings settings)
    {
        var go = new GameObject(name, parent);
        // Wired before it wakes, so it binds its block's unlock when enabled.
        go.SetActive(false);
        // Set through Position rather than LocalPosition, so the point is in world space even when
        // a parent is given.
        go.Transform.Position = at;
        var building = go.AddComponent<BarnAreaController>();
        building._settings = settings;
        building._linkBlock = block;
        building._scrap = Piece;
        building._pop = StorageTemplates.Pop;

        var shop = PlayerShapes.Node("Shed", go.Transform, ShedAt);
        PlayerShapes.Box("Walls", shop.Transform, Vector3.Zero, ShedSize, ShedWalls);
        // The slab is 0.2 thick and centred 0.1 above the wall tops, so it rests on them exactly,
        // and it overhangs 0.2 on each side.
        PlayerShapes.Box("Roof", shop.Transform, new Vector3(0, ShedSize.Y / 2 + 0.1f, 0), new Vector3(ShedSize.X + 0.4f, 0.2f, ShedSize.Z + 0.4f), ShedRoof);
        // Centred at -0.5 with a height of 2, the door runs from the shed's floor at -1.5 up to
        // 0.5. The extra 0.03 is half its depth, which keeps it in front of the wall instead of
        // inside it.
        PlayerShapes.Box("Door", shop.Transform, new Vector3(0, -0.5f, -ShedSize.Z / 2 - 0.03f), new Vector3(1.4f, 2f, 0.06f), StorageTemplates.Door);
        var obstacle = shop.AddComponent<NavObstacle>();
        // Widened by 0.2 on each side to match the roof's overhang; the height is left as it is.
        obstacle.Size = ShedSize + new Vector3(0.4f, 0, 0.4f);
        building._shop = shop;
        building._obstacle = obstacle;

        var trigger = PlayerShapes.Node("Trigger", go.Transform, new Vector3(0, 1, 0));
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.Radius = TriggerRadius;
        sphere.IsTrigger = true;
        building._colider = sphere;

        var gaugeRoot = PlayerShapes.Node("Capacity", go.Transform, new Vector3(0, GaugeHeight, 0));
        var canvas = Ui.WorldCanvas("CapacityCanvas", gaugeRoot.Transform, new Vector2(400, 120), 0.01f);
        var bar = Ui.Rect("Bar", canvas.Transform, new Vector2(0.5f, 0.5f), StorageTemplates.BarSize, new Vector2(0, -20));
        Ui.Image(bar, StorageTemplates.GaugeBack, raycastTarget: false);
        var gauge = Ui.Image(Ui.Fill("Gauge", bar.Transform), StorageTemplates.GaugeFill, raycastTarget: false);
        // Filled mode lets the bar show a share of its width by fill amount, without resizing the
        // rectangle.
        gauge.Type = ImageType.Filled;
        var icon = Ui.Image(Ui.Rect("Icon", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(-StorageTemplates.BarSize.X / 2, -20)), StorageTemplates.IconGrey, raycastTarget: false);
        icon.Round = true;
        var text = Ui.Text(Ui.Rect("CapacityText", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(0, 30)), "", 36, Color.White, bold: true);
        building._uiCapacity._root = gaugeRoot;
        building._uiCapacity._gauge = gauge;
        building._uiCapacity._icon = icon;
        building._uiCapacity._capacity = text;
        // Repeats the icon's canvas place in building space: -300 / 2 * 0.01 = -1.5 across, and 20
        // canvas units down become 0.2. The 0.01 must match the scale given to the canvas above,
        // or the point drifts away from the icon.
        building._uiCapacity._iconPoint = PlayerShapes.Node("IconPoint", go.Transform, new Vector3(-StorageTemplates.BarSize.X / 2 * 0.01f, GaugeHeight - 0.2f, 0)).Transform;

        go.SetActive(true);
        // Comes after activation, when the controller has its parts and has had its chance to
        // wake.
        building.LockMode();
        return building;
    }
}
