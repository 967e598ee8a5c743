/*
 * Assembles the car wash stand as a tree of objects and fills in its controller's references.
 * BuildOnCell puts the tree on a map cell and returns the controller's unlock handler, while Build
 * does the assembly under any parent. Floor, board, walk-in area and game template hang under
 * AllContent; the pad, the customer and the popup sit one level lower under GameContent, so that
 * node can be switched without touching the rest. Positions are local to the parent, so the cell
 * decides where the stand ends up.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Minigames;
using Pelloran.Player;
using PlayerShapes = Pelloran.Content.Player.Shapes;

namespace Pelloran.Content.Minigames;

/// <summary>
/// The car wash stand on its cell, block-local (origin at the cell centre, +x east to the road): the bay west of
/// the pad, the pad and the owner by the road.
/// </summary>
public static class CarWashStandTemplates
{
    public static readonly Vector3 BayAt = new(-1.0f, 0, 0);
    public static readonly Vector3 FloorSize = new(8, 0.1f, 10);
    public static readonly Color FloorGrey = new(0.78f, 0.79f, 0.8f);
    /// <summary>
    /// Spans x -4.9 to 2.9, just inside the floor's -5 to 3, so the pad, whose trigger starts at x
    /// 3.4, stays outside the blocked space.
    /// </summary>
    public static readonly Vector3 ObstacleCentre = new(-1.0f, 1, 0);
    public static readonly Vector3 ObstacleSize = new(7.8f, 2, 10);
    /// <summary>
    /// Reaches from z -2.6 to 1.2, which takes in both the pad (z -2.3 to -0.7) and the customer at
    /// z 0.6. If either one moves, this box has to follow.
    /// </summary>
    public static readonly Vector3 AreaAt = new(4.0f, 1, -0.7f);
    public static readonly Vector3 AreaSize = new(1.8f, 2, 3.8f);
    public static readonly Vector3 PadAt = new(4.0f, 0, -1.5f);
    public static readonly Vector3 PadSize = new(1.2f, 2, 1.6f);
    public static readonly Vector3 CustomerAt = new(4.0f, 0, 0.6f);
    public static readonly Vector3 PopupAt = new(4.0f, 2.4f, 0.6f);
    public static readonly Color CustomerPurple = new(0.55f, 0.3f, 0.75f);
    public static readonly Color PadYellow = new(1f, 0.85f, 0.1f);
    public const float ConfusedTime = 1.6f;

    public static Action? BuildOnCell(Scene scene, BlockLinker cell, MapAnchor anchor)
    {
        _ = scene;
        _ = anchor;
        var stand = Build("CarWash", cell.Transform, WashAssets.LoadCarWash());
        // Set here because Build knows nothing of cells. The unlock handler is only handed back,
        // so the caller decides when it runs.
        stand._blockLinker = cell;
        return stand.OnUnlock;
    }

    public static CarWashController Build(string name, Transform parent, CarWashSettings settings)
    {
        var root = new GameObject(name, parent);
        var stand = root.AddComponent<CarWashController>();
        stand._settings = settings;

        var all = PlayerShapes.Node("AllContent", root.Transform, Vector3.Zero);
        stand._allContent = all;

        // Raised by half its thickness, so it rests on the ground with its top at 0.1. The name is
        // the game controller's own constant, which keeps the two in step.
        var floor = PlayerShapes.Box(CarWashGameController.GroundColliderName, all.Transform, BayAt + new Vector3(0, FloorSize.Y * 0.5f, 0), FloorSize, FloorGrey);
        floor.GameObject.AddComponent<BoxCollider>();
        // The underside of a stripe is at 0.105, just above the floor's top at 0.1, so the two
        // faces do not fight for the same depth.
        foreach (var z in new[] { -4.6f, 4.6f })
            PlayerShapes.Box("Stripe", all.Transform, BayAt + new Vector3(0, 0.11f, z), new Vector3(7.6f, 0.01f, 0.25f), CarWashTemplates.Trim);
        var obstacle = PlayerShapes.Node("Obstacle", all.Transform, ObstacleCentre).AddComponent<NavObstacle>();
        obstacle.Size = ObstacleSize;

        // The board over the far end of the bay.
        var board = PlayerShapes.Node("Board", all.Transform, BayAt + new Vector3(0, 8.9f, 4.9f));
        // The lower edge is at 8.9 - 0.65 = 8.25, above the gantry beam's top at 7.85, so the
        // gantry passes beneath it.
        PlayerShapes.Box("Panel", board.Transform, Vector3.Zero, new Vector3(5.2f, 1.3f, 0.2f), CarWashTemplates.GantryBlue);
        City.Shapes.Label("Title", board.Transform, new Vector3(0, 0, -0.2f), "CAR WASH", 0.9f, Color.White);

        var area = PlayerShapes.Node("Area", all.Transform, AreaAt);
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.IsTrigger = true;
        areaBox.Size = AreaSize;
        area.AddComponent<AreaDetector>()._area = AreaType.DefaultMiniGame;

        var gameTemplate = EngineObject.Instantiate(CarWashTemplates.Game(CarWashTemplates.MudAtlas), all.Transform);
        // The same offset as the floor, so the game's bay-local positions line up with it.
        gameTemplate.Transform.LocalPosition = BayAt;
        stand._gameTemplate = gameTemplate.GetComponent<CarWashGameController>();

        var bay = PlayerShapes.Node("GameContent", all.Transform, Vector3.Zero);
        stand._gameContent = bay;
        var pad = PlayerShapes.Node("EnterPad", bay.Transform, PadAt);
        var padBox = pad.AddComponent<BoxCollider>();
        padBox.IsTrigger = true;
        // The node lies on the ground, so the box is raised by half its height to cover y 0 to 2.
        padBox.Center = new Vector3(0, 1, 0);
        padBox.Size = PadSize;
        stand._enterCollider = padBox;
        Ring(pad.Transform, "CAR WASH");

        var customer = EngineObject.Instantiate(Customer, bay.Transform);
        customer.Transform.LocalPosition = CustomerAt;
        // The half turn points the customer's +z axis to -z, towards the pad.
        customer.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        customer.SetActive(false);
        stand._customerTemplate = customer.GetComponent<CharacterNavigator>();
        stand._confusedClip = Confused;

        stand._popupTemplate = SellPopupTemplate.Place(bay.Transform, PopupAt);
        stand._gold = WashEffects.GoldDiscs;
        stand._smokeEffect = WashEffects.GreyPuff;
        stand._ui = CarWashUiTemplate.Build(root.Transform);
        return stand;
    }

    /// <summary>A yellow ring on the ground with its stand's name.</summary>
    public static void Ring(Transform pad, string label)
    {
        // The darker disc lies 0.01 higher and covers the middle, which leaves a yellow band 0.85
        // - 0.68 = 0.17 wide.
        PlayerShapes.Cylinder("Ring", pad, new Vector3(0, 0.02f, 0), 0.85f, 0.02f, PadYellow);
        PlayerShapes.Cylinder("RingInner", pad, new Vector3(0, 0.03f, 0), 0.68f, 0.02f, new Color(0.32f, 0.32f, 0.35f));
        City.Shapes.Label("Label", pad, new Vector3(0, 0.7f, 0), label, 0.32f, PadYellow);
    }

    /// <summary>The waiting owner: a customer in purple.</summary>
    public static readonly Template Customer = new("CarWashCustomer", () => Tinted(CustomerPurple));

    internal static GameObject Tinted(Color torso)
    {
        var go = EngineObject.Instantiate(PlayerTemplates.Customer);
        // Parts are matched by name: renaming "Torso" in the customer template would drop the tint
        // without an error. Inactive parts are searched too.
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.GameObject.Name == "Torso") r.Material.Color = torso;
        return go;
    }

    /// <summary>A hand to the head, rocking: 1.6 s, looped.</summary>
    public static readonly AnimationClip Confused = new("Confused", ConfusedTime, true, (t, pose) =>
    {
        // One full sine turn per clip, so the loop has no jump. At 0.4 s w is 1 (arm -142, body
        // 4); at 1.2 s it is -1 (arm -158, body -4).
        var w = MathF.Sin(t / ConfusedTime * MathF.Tau);
        pose.Rotate(CharacterClips.ArmR, new Vector3(-150f + 8f * w, 0, -20f));
        pose.Rotate(CharacterClips.Body, new Vector3(0, 0, 4f * w));
    });
}
