/*
 * Builds an area lock under a map cell: a trigger circle with a cost label on one side and the
 * lighthouse it guards on the other. BuildOnCell looks the anchor's id up in Settings and passes
 * the result to Build, which ties locker, label, collider and lighthouse together in one
 * AreaLockedDecoration. The caller gets that owner's OnUnlocked back as an Action. Settings reads
 * Lighthouse in its initialiser, and static initialisers run in text order, so Lighthouse must
 * stay above it.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using static Pelloran.Content.City.Shapes;

namespace Pelloran.Content.City;

/// <summary>The coin-locked lighthouse on island 1 and the builder of area locks on cells.</summary>
public static class AreaLockTemplates
{
    /// <summary>Past level 15, so the circle never takes the coins a new player needs at the buyer.</summary>
    public static readonly LockSettings Lighthouse = new(CityType.City001, "c1_area_001", 300);

    // Offsets from the cell centre: the circle on the south-east, the lighthouse north-east, the trees west.
    public static readonly Vector3 CircleAt = new(2, 1, -2.5f);
    public const float CircleRadius = 1.5f;
    public const float CostTextY = 3f;
    public const float CostTextHeight = 2f;
    public static readonly Vector3 LighthouseAt = new(2, 0, 2);
    public const float LighthouseWidth = 2f;
    public const float LighthouseHeight = 9f;

    private static readonly Color Disc = new(0.95f, 0.85f, 0.2f);
    private static readonly Color Tower = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Stripe = new(0.85f, 0.2f, 0.2f);
    private static readonly Color Lamp = new(1f, 0.92f, 0.5f);

    /// <summary>Locks by anchor id.</summary>
    public static readonly IReadOnlyDictionary<string, LockSettings> Settings = new Dictionary<string, LockSettings>
    {
        [Lighthouse.ID] = Lighthouse,
    };

    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        // A null id, or one missing from Settings, gives null settings; the circle, label and
        // lighthouse are still built and the locker's Setup receives the null.
        var settings = anchor.Id is not null && Settings.TryGetValue(anchor.Id, out var s) ? s : null;
        return Build(cell, settings).OnUnlocked;
    }

    /// <summary>The lock's circle and label and the lighthouse it guards, under <paramref name="cell"/>.</summary>
    public static AreaLockedDecoration Build(BlockLinker cell, LockSettings? settings)
    {
        var root = Empty("AreaLock", cell.Transform);
        var lockerGo = Empty("Locker", root.Transform);
        var locker = lockerGo.AddComponent<AreaLocker>();
        var circle = Empty("Circle", lockerGo.Transform, CircleAt);
        var collider = circle.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = CircleRadius;
        // The circle hangs 1 unit up, so the disc is lowered by as much: 0.03 - 1 = -0.97, which
        // leaves it 0.03 above the cell. Its width, 2 * 1.5 = 3, matches the trigger sphere at its
        // widest.
        Shape("Disc", circle.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.03f - CircleAt.Y, 0), new Vector3(2 * CircleRadius, 0.02f, 2 * CircleRadius), Disc);
        var text = Label("CostText", lockerGo.Transform, new Vector3(CircleAt.X, CostTextY, CircleAt.Z), "", CostTextHeight, Color.White);
        locker.Setup(settings, text, collider);

        var lighthouse = Empty("Lighthouse", root.Transform, LighthouseAt);
        var half = LighthouseHeight / 2;
        // A cylinder is 2 units high at scale 1, so a scale of 4.5 centred at 4.5 runs from 0 to
        // 9.
        Shape("Tower", lighthouse.Transform, PrimitiveType.Cylinder, new Vector3(0, half, 0), new Vector3(LighthouseWidth, half, LighthouseWidth), Tower);
        // Two percent wider than the tower, or the band would be buried inside it.
        Shape("Stripe", lighthouse.Transform, PrimitiveType.Cylinder, new Vector3(0, half, 0), new Vector3(LighthouseWidth * 1.02f, 0.6f, LighthouseWidth * 1.02f), Stripe);
        Shape("Lamp", lighthouse.Transform, PrimitiveType.Sphere, new Vector3(0, LighthouseHeight + 0.5f, 0), new Vector3(1.4f, 1.4f, 1.4f), Lamp);
        var obstacle = lighthouse.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Cylinder;
        obstacle.Radius = LighthouseWidth / 2;
        obstacle.Height = LighthouseHeight;
        obstacle.Center = new Vector3(0, half, 0);

        var owner = root.AddComponent<AreaLockedDecoration>();
        owner.Setup(cell, locker, lighthouse);
        return owner;
    }
}
