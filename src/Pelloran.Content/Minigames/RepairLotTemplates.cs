/*
 * Builds a whole lot in code and wires it into a RepairDealAreaController. Build creates the root,
 * adds each child and stores it in the controller's matching field, then calls Validate and
 * returns the lot inactive. The pad, wreck, camera, effects, customer and path hang under Parking,
 * while the ring, counters, obstacles and area triggers hang directly under the root. The position
 * constants are offsets from the lot's root, with the ring near z = 1 and the car behind it at z =
 * 4.6, so moving one usually means checking the others. Customer start and waypoints arrive in the
 * parent's space instead and are converted through world positions.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Minigames;
using Pelloran.Player;
using CityShapes = Pelloran.Content.City.Shapes;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Minigames;

/// <summary>
/// One repair-and-sell lot, built around its root R: a pad with axle stands, the yellow ring in front of it, the
/// lock and repair labels over it, the wreck template, the close-up camera, the effects and the customer.
/// </summary>
public static class RepairLotTemplates
{
    /// <summary>The four shipped lots: (1,3) A and B, (1,10) A and B.</summary>
    public static class Lots
    {
        public const float RespawnTime = 3f;

        /// <summary>
        /// RepairGroupTemplates matches saved repairs to lots by city and id, so changing an id
        /// here leaves its old records unmatched. Ids must also be unique across groups and must
        /// not take the block form that RepairContentValidator rejects.
        /// </summary>
        public static readonly RepairDealSettings A013 = new(CityType.City001, "repair_0_1_3_a", RepairDealAreaController.State.Lock, 40, 60, 50, RespawnTime);
        public static readonly RepairDealSettings B013 = new(CityType.City001, "repair_0_1_3_b", RepairDealAreaController.State.Lock, 150, 150, 120, RespawnTime);
        public static readonly RepairDealSettings A110 = new(CityType.City001, "repair_1_1_10_a", RepairDealAreaController.State.Lock, 800, 600, 450, RespawnTime);
        public static readonly RepairDealSettings B110 = new(CityType.City001, "repair_1_1_10_b", RepairDealAreaController.State.Lock, 1500, 1200, 900, RespawnTime);
    }

    /// <summary>What one lot is built from: its settings, its car and its customer's shirt.</summary>
    public sealed record LotEntry(RepairDealSettings? Settings, CarType Car, Color Shirt);

    public static readonly Color ShirtA = new(0.2f, 0.65f, 0.65f);
    public static readonly Color ShirtB = new(0.85f, 0.45f, 0.2f);

    public static readonly Vector3 DetectorAt = new(0, 1.5f, 3.6f);
    /// <summary>
    /// Around DetectorAt this spans z from -0.5 to 7.7, which takes in both the ring (-0.4 to 2.6)
    /// and the pad (2.1 to 7.1).
    /// </summary>
    public static readonly Vector3 DetectorSize = new(4.4f, 3, 8.2f);
    public static readonly Vector3 PadAt = new(0, 0.02f, 4.6f);
    public static readonly Vector3 PadSize = new(3.2f, 0.04f, 5.0f);
    public static readonly Vector3 CircleAt = new(0, 0.5f, 1.1f);
    /// <summary>
    /// Serves as both the trigger's radius and the outer edge of the drawn ring, so the two change
    /// together.
    /// </summary>
    public const float CircleRadius = 1.5f;
    public const float RingInner = 1.35f;
    public static readonly Vector3 LockCounterAt = new(0, 2.4f, 4.6f);
    public static readonly Vector3 RepairCounterAt = new(0, 2.8f, 4.6f);
    public const float LabelHeight = 0.7f;
    public static readonly Vector3 ObstacleAt = new(0, 0.5f, 4.6f);
    /// <summary>
    /// Spans z from 2.4 to 6.8, just inside the pad, so the ring's centre at z = 1.1 stays
    /// walkable.
    /// </summary>
    public static readonly Vector3 ObstacleSize = new(2.8f, 1, 4.4f);
    // High enough that the line of sight to the wreck passes over the head of the player standing in the ring.
    public static readonly Vector3 VcamAt = new(0, 5.5f, -2.5f);
    /// <summary>
    /// The sight line drops 4.9 over 7.1 units of z, so above the ring's centre it is still about 3
    /// units up. Check that height again after moving the camera, the ring or this point.
    /// </summary>
    public static readonly Vector3 VcamLookAt = new(0, 0.6f, 4.6f);
    public const float VcamFieldOfView = 40f;
    public static readonly Vector3 CarAt = new(0, 0, 4.6f);
    public const float CarYaw = 180f;
    public static readonly Vector3 FixedColiderSize = new(2.4f, 1.6f, 4.4f);
    public static readonly Vector3 FixedColiderAt = new(0, 0.8f, 4.6f);
    /// <summary>
    /// Shares its centre with the detector but is 0.2 wider on each side and 0.6 longer at each
    /// end, so whatever is inside the detector is inside this box too.
    /// </summary>
    public static readonly Vector3 InterstitialSize = new(4.8f, 3, 9.4f);
    public static readonly Vector3 PopupAt = new(0.6f, 2.4f, 1.1f);
    /// <summary>The customer stands to pay beside the ring, facing the player in it.</summary>
    public static readonly Vector3 MeetingOffset = new(1.2f, 0, 1.1f);
    /// <summary>
    /// Yaw 270 looks toward -x, which from MeetingOffset is straight at the ring's centre.
    /// </summary>
    public const float MeetingYaw = 270f;
    public const float CustomerYaw = 270f;

    private static readonly Color PadGrey = new(0.45f, 0.46f, 0.48f);
    private static readonly Color Edge = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Stand = new(0.85f, 0.55f, 0.15f);
    private static readonly Color Ring = new(1f, 0.85f, 0.15f);
    private static readonly Color Padlock = new(0.75f, 0.75f, 0.8f);
    private static readonly Color CoinGold = new(1f, 0.82f, 0.2f);
    private static readonly Color ScrapGrey = new(0.55f, 0.58f, 0.62f);

    /// <summary>
    /// Builds the lot at <paramref name="localRoot"/> under <paramref name="parent"/>. <paramref name="customerStart"/>
    /// and <paramref name="waypoints"/> are in the parent's space; the last waypoint is replaced by the meeting pose.
    /// </summary>
    public static RepairDealAreaController Build(string name, Transform parent, Vector3 localRoot, LotEntry entry,
        Vector3 customerStart, IReadOnlyList<Vector3> waypoints)
    {
        var root = CityShapes.Empty(name, parent, localRoot);
        var lot = root.AddComponent<RepairDealAreaController>();
        lot._settings = entry.Settings;

        // The name comes from the controller's constant; use that constant here too, so the two
        // cannot drift apart.
        var detector = CityShapes.Empty(RepairDealAreaController.AreaDetectorName, root.Transform, DetectorAt);
        var detectorBox = detector.AddComponent<BoxCollider>();
        detectorBox.IsTrigger = true;
        detectorBox.Size = DetectorSize;
        detector.AddComponent<AreaDetector>()._area = AreaType.RepairDealer;

        // The pad and everything the lot shows once it is open live under the parking.
        var parking = CityShapes.Empty("Parking", root.Transform);
        lot._parking = parking;
        BuildPad(parking.Transform);

        var circle = CityShapes.Empty("AreaCircle", root.Transform, CircleAt);
        var sphere = circle.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = CircleRadius;
        // The circle object floats at 0.5, so -0.47 brings the ring back to 0.03 above the lot's
        // ground. Its top then lies at 0.045, just over the pad's 0.04, and stays visible where
        // the two overlap.
        BuildRing(circle.Transform, -CircleAt.Y + 0.03f);
        lot._areaCircle = sphere;

        var lockCounter = CityShapes.Empty("LockCounter", root.Transform, LockCounterAt);
        CityShapes.Box("Shackle", lockCounter.Transform, new Vector3(-0.95f, 0.25f, 0), new Vector3(0.3f, 0.3f, 0.08f), Padlock);
        CityShapes.Box("Padlock", lockCounter.Transform, new Vector3(-0.95f, 0, 0), new Vector3(0.45f, 0.38f, 0.2f), CoinGold);
        // A cylinder stands upright by default; the 90 degree tilt turns the coin's round face to
        // the front.
        CityShapes.Shape("Coin", lockCounter.Transform, PrimitiveType.Cylinder, new Vector3(-0.45f, 0, 0), new Vector3(0.34f, 0.04f, 0.34f), CoinGold)
            .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        lot._lockCounter = lockCounter;
        // The label starts blank, and Build only hands it to the controller; the same goes for the
        // two repair labels.
        lot._lockCostText = CityShapes.Label("LockCost", lockCounter.Transform, new Vector3(0.7f, 0, 0), "", LabelHeight);

        // Two rows share this counter: scrap 0.4 above its centre and coins 0.4 below, at heights
        // 3.2 and 2.4.
        var repairCounter = CityShapes.Empty("RepairCounter", root.Transform, RepairCounterAt);
        CityShapes.Box("Scrap", repairCounter.Transform, new Vector3(-0.6f, 0.4f, 0), new Vector3(0.32f, 0.32f, 0.32f), ScrapGrey)
            .Transform.LocalEulerAngles = new Vector3(20, 35, 10);
        lot._repairCostText = CityShapes.Label("RepairCost", repairCounter.Transform, new Vector3(0.85f, 0.4f, 0), "", LabelHeight);
        CityShapes.Shape("Coin", repairCounter.Transform, PrimitiveType.Cylinder, new Vector3(-0.6f, -0.4f, 0), new Vector3(0.34f, 0.04f, 0.34f), CoinGold)
            .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        lot._repairCoinText = CityShapes.Label("RepairCoin", repairCounter.Transform, new Vector3(0.85f, -0.4f, 0), "", LabelHeight, CoinGold);
        lot._repairCounter = repairCounter;

        // Both obstacles have the same place and size, and they sit under the root so that hiding
        // Parking does not remove them.
        lot._lockObstacle = Obstacle("LockObstacle", root.Transform);
        lot._repairObstacle = Obstacle("RepairObstacle", root.Transform);

        // The wreck arrives inactive and bound to its car type, and serves as the pattern for
        // later copies, not as a wreck on show.
        var car = EngineObject.Instantiate(CrashCarTemplate.For(entry.Car), parking.Transform);
        car.Transform.LocalPosition = CarAt;
        car.Transform.LocalEulerAngles = new Vector3(0, CarYaw, 0);
        lot._carTemplate = car.GetComponent<CrashCar>();

        var cam = CityShapes.Empty("Vcam", parking.Transform, VcamAt);
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.FieldOfView = VcamFieldOfView;
        vcam.Priority = VirtualCamera.DefaultPriority;
        // LookAt needs a world point, so the camera must already have its parent. The offset is
        // added without being turned, which is right only while the lot and its parents are
        // neither rotated nor scaled.
        cam.Transform.LookAt(cam.Transform.Parent!.Position + VcamLookAt);
        cam.SetActive(false);
        lot._vcam = vcam;

        lot._spawn = Effect(RepairEffects.Dust, parking.Transform, CarAt);
        lot._fixed = Effect(RepairEffects.Sparks, parking.Transform, CarAt);
        lot._gold = Effect(RepairEffects.Gold, parking.Transform, PopupAt);

        var fixedGo = CityShapes.Empty("FixedColider", parking.Transform, FixedColiderAt);
        var fixedBox = fixedGo.AddComponent<BoxCollider>();
        fixedBox.Size = FixedColiderSize;
        // Only the component is off here, whereas the interstitial area below has its whole object
        // off; code that switches them on must use the matching switch.
        fixedBox.Enabled = false;
        lot._fixedColider = fixedBox;

        var interstitial = CityShapes.Empty("InterstitialArea", root.Transform, DetectorAt);
        var interstitialBox = interstitial.AddComponent<BoxCollider>();
        interstitialBox.IsTrigger = true;
        interstitialBox.Size = InterstitialSize;
        interstitial.SetActive(false);
        lot._interstitialArea = interstitialBox;

        lot._sellPopupper = SellPopupTemplate.Place(parking.Transform, PopupAt);

        var customer = EngineObject.Instantiate(Customer(entry.Shirt), parking.Transform);
        // The start is in the yard's space but the customer hangs under Parking, so it is set as a
        // world position. For lot A at (2.4, 0, -3.6), a start of (7, 0, -4) lies at (4.6, 0,
        // -0.4) from the lot.
        customer.Transform.Position = parent.TransformPoint(customerStart);
        var navigator = customer.GetComponent<CharacterNavigator>()!;
        // The yaw goes on the navigator's Rotator, not on the customer's root; 270 looks toward
        // -x, away from the road and into the yard.
        navigator.Rotator.EulerAngles = new Vector3(0, CustomerYaw, 0);
        lot._customerTemplate = navigator;

        var pathGo = CityShapes.Empty("EnterPath", parking.Transform);
        var path = pathGo.AddComponent<CustomerPath>();
        var points = new Transform[waypoints.Count];
        for (var i = 0; i < waypoints.Count; i++)
        {
            var p = CityShapes.Empty("Point" + i, pathGo.Transform);
            p.Transform.Position = parent.TransformPoint(waypoints[i]);
            points[i] = p.Transform;
        }
        // The last point must exist before it is overwritten: an empty waypoint list gives an
        // empty path, and indexing it would throw.
        if (points.Length > 0)
        {
            // The final waypoint's own position is discarded, so it counts only as a slot. For lot
            // A, (3.6, 0, -3.3) gives way to the meeting place, which is (3.6, 0, -2.5) in the
            // yard.
            points[^1].LocalPosition = MeetingOffset;
            points[^1].LocalEulerAngles = new Vector3(0, MeetingYaw, 0);
        }
        path._path = points;
        lot._enterPath = path;

        // Comes after the last field is assigned so that it sees the finished lot; wire any new
        // field above this call.
        lot.Validate();
        root.SetActive(false);
        return lot;
    }

    /// <summary>The customer of one lot: the shared customer figure in the lot's shirt, built inactive.</summary>
    public static Template Customer(Color shirt) => new("RepairCustomer", () =>
    {
        var go = EngineObject.Instantiate(PlayerTemplates.Customer);
        go.Name = "Customer";
        // Only the torso is recoloured. If the figure has no "Torso" or it carries no renderer,
        // the customer silently keeps the shared figure's colours.
        if (FindDeep(go.Transform, "Torso") is { } torso && torso.GetComponent<MeshRenderer>() is { } r) r.Material.Color = shirt;
        go.SetActive(false);
        return go;
    });

    private static void BuildPad(Transform parking)
    {
        CityShapes.Box("Pad", parking, PadAt, PadSize, PadGrey);
        var hx = PadSize.X / 2;
        var hz = PadSize.Z / 2;
        // The edges' tops reach 0.055 against the pad's 0.04, so they show as raised lines. Left,
        // right and back are edged; the side toward the ring stays open.
        CityShapes.Box("EdgeL", parking, PadAt + new Vector3(-hx, 0.01f, 0), new Vector3(0.08f, 0.05f, PadSize.Z), Edge);
        CityShapes.Box("EdgeR", parking, PadAt + new Vector3(hx, 0.01f, 0), new Vector3(0.08f, 0.05f, PadSize.Z), Edge);
        CityShapes.Box("EdgeB", parking, PadAt + new Vector3(0, 0.01f, hz), new Vector3(PadSize.X, 0.05f, 0.08f), Edge);
        // The stands sit 1 unit before and behind the car's centre at z = 4.6. Their positions are
        // literals, so moving CarAt or PadAt does not move them.
        CityShapes.Box("StandFront", parking, new Vector3(0, 0.15f, 3.6f), new Vector3(1.2f, 0.3f, 0.3f), Stand);
        CityShapes.Box("StandBack", parking, new Vector3(0, 0.15f, 5.6f), new Vector3(1.2f, 0.3f, 0.3f), Stand);
    }

    // A flat ring of short segments: the engine draws boxes, cylinders and spheres, no tori.
    private static void BuildRing(Transform circle, float y)
    {
        const int segments = 28;
        var mid = (RingInner + CircleRadius) / 2;
        var width = CircleRadius - RingInner;
        // Each piece is 8% longer than its share of the middle circle: about 0.345, where the
        // outer edge needs about 0.337, so no gaps open there.
        var length = MathF.Tau * mid / segments * 1.08f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * 360f / segments;
            var rad = a * MathF.PI / 180f;
            // The angle runs from +z toward +x, and the same yaw lays each piece along the circle.
            // Piece 7 is at 90 degrees, so it sits at x = 1.425, z = 0 with its length along z.
            var seg = CityShapes.Box("Ring" + i, circle, new Vector3(mid * MathF.Sin(rad), y, mid * MathF.Cos(rad)), new Vector3(length, 0.03f, width), Ring);
            seg.Transform.LocalEulerAngles = new Vector3(0, a, 0);
        }
    }

    private static NavObstacle Obstacle(string name, Transform root)
    {
        var go = CityShapes.Empty(name, root, ObstacleAt);
        var obstacle = go.AddComponent<NavObstacle>();
        obstacle.Size = ObstacleSize;
        return obstacle;
    }

    /// <summary>
    /// The template must carry a VFXStarter on its top object, since the lookup does not search
    /// children and a missing one would be passed on as null.
    /// </summary>
    private static VFXStarter Effect(Template template, Transform parent, Vector3 at)
    {
        var go = EngineObject.Instantiate(template, parent);
        go.Transform.LocalPosition = at;
        return go.GetComponent<VFXStarter>()!;
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first exact
    /// name match in child order, or null when there is none.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
