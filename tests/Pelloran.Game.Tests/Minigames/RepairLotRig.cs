/*
 * Puts one repair lot on a four-cell map and gives tests the means to drive it and read its
 * results. Load must come first: inside the map's load callback it sets the player's amounts,
 * makes the cell and the lot, and activates the lot, and Lot, Cell and the ring helpers depend on
 * that. Tests then move the player with StandInRing or StandAway, advance game time with the step
 * methods, and read the live lot or the save file. A rig can also wrap a host that is already
 * running, which is how a restart is tested on the same save.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Game.Tests.Core;
using Pelloran.Minigames;
using Pelloran.Player;
using Pelloran.Services;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>
/// One repair lot built in code from settings on a small open map: the lot's cell (0,1) with road "0", the road
/// (1,1) beside it running down to (1,0); a test player to stand in the ring, and a <c>RepairCar</c> mission.
/// </summary>
public sealed class RepairLotRig : IDisposable
{
    public static readonly Vector3 LotRoot = new(-2.4f, 0, -4.4f);
    public static readonly Vector3 CustomerStart = new(7.0f, 0, -4.0f);
    public static readonly Vector3[] Waypoints = { new(5.2f, 0, -4.3f), new(0, 0, -4.3f), new(-1.2f, 0, -3.3f) };

    public RepairLotRig(GameTestHost? game = null)
    {
        Map = new MapFixture(game);
        Pelloran.Content.Player.VehicleTemplates.RegisterCars();
    }

    public MapFixture Map { get; }
    public GameTestHost Game => Map.Game;
    public RepairDealAreaController Lot { get; private set; } = null!;
    public CharacterNavigator Player => Map.Player!;
    public BlockLinker Cell { get; private set; } = null!;

    /// <summary>
    /// With these defaults a full round takes 40 coins for the lock and 60 scrap for the repair,
    /// and returns 50 coins.
    /// </summary>
    public static RepairDealSettings Settings(int lockCost = 40, int repairCost = 60, int coin = 50,
        RepairDealAreaController.State state = RepairDealAreaController.State.Lock, float respawn = 3f, string id = "t_repair") =>
        new(CityType.City001, id, state, lockCost, repairCost, coin, respawn);

    public static IslandLayout LotLayout() => MapFixture.Layout(new[]
    {
        Row(0, 1, BlockLockType.Unlock),
        Row(1, 1, BlockLockType.Unlock, road: "┃"),
        Row(1, 0, BlockLockType.Unlock, road: "┃"),
        Row(0, 0, BlockLockType.Unlock),
    });

    /// <summary>Builds the map and the lot, then activates and shows it as its group would.</summary>
    public RepairDealAreaController Load(RepairDealSettings? settings, CarType car = CarType.Car001, int? coins = 0, int? scrap = 0,
        Action<RepairDealAreaController>? spoil = null, bool activate = true, bool? adBreak = null)
    {
        Map.Load(LotLayout(), extra: (_, map) =>
        {
            // Null leaves the player's own interstitial component in place; true or false swaps it
            // for a TestBreak with that answer.
            if (adBreak is { } due)
            {
                // The break is the test's: due or never, and handing control back when the test says.
                EngineObject.Destroy(Map.Player!.GetComponent<CharacterInterstitial>());
                Break = Map.Player.GameObject.AddComponent<TestBreak>();
                Break.Due = due;
            }
            // The mission and amounts are set before the lot exists, so its activation already
            // sees them.
            SeedMission();
            // Null keeps what the save holds. A test that restarts passes null, or the restored
            // amount would be overwritten.
            if (coins is { } c) DataStore.PlayerData.Coin = c;
            if (scrap is { } s) DataStore.PlayerData.Scrap = s;
            var cellGo = new GameObject("Cell_0_1");
            cellGo.Transform.Position = BlockTemplate.CellCentre(0, 1);
            Cell = cellGo.AddComponent<BlockLinker>();
            Cell.SetPosition(0, 1);
            var lot = RepairLotTemplates.Build("Lot", Cell.Transform, LotRoot, new RepairLotTemplates.LotEntry(settings, car, RepairLotTemplates.ShirtA),
                CustomerStart, Waypoints);
            // Runs before activation, so a test can alter the lot and see how Activate copes with
            // it.
            spoil?.Invoke(lot);
            Lot = lot;
            // The lot is still returned through Lot, but without a BlockLinker and not activated.
            if (!activate) return;
            // The linker is set before Activate, and the object is shown only after it, so the
            // lot's first active frame finds it fully set up.
            lot.BlockLinker = Cell;
            lot.Activate();
            lot.GameObject.SetActive(true);
        });
        Step();
        return Lot;
    }

    public TestBreak? Break { get; private set; }

    /// <summary>An ad break the test controls: due or not, and ended when the test calls back.</summary>
    public sealed class TestBreak : CharacterInterstitial
    {
        /// <summary>
        /// Can be changed during a test; it is read each time the game asks whether a break may be
        /// shown.
        /// </summary>
        public bool Due;
        /// <summary>
        /// The break lasts until the test invokes this. A later start replaces it.
        /// </summary>
        public Action? Pending;
        public int Opened;
        public override bool CanShowInterstitial() => Due;
        public override void StartInterstitial(Action? callback)
        {
            Opened++;
            Pending = callback;
        }
    }

    public static void SeedMission()
    {
        var missions = DataStore.MissionData;
        // Adding only when absent keeps the count of a mission restored from a save, and lets the
        // method be called repeatedly.
        if (missions.Find(MissionType.RepairCar) is null) missions.AddMission(MissionType.RepairCar);
    }

    /// <summary>
    /// Gives 0 both for a mission with no progress and for no mission at all.
    /// </summary>
    public int RepairCars => DataStore.MissionData.Find(MissionType.RepairCar)?.Count ?? 0;

    public Vector3 RingCentre => Lot.AreaCircle!.Transform.Position with { Y = 0 };

    public void StandInRing() => Put(RingCentre);

    public void StandAway() => Put(Cell.Transform.Position + new Vector3(0, 0, 3.5f));

    /// <summary>
    /// Moves the agent and the transform together; with only one moved, the two would disagree
    /// about the position until a later update.
    /// </summary>
    public void Put(Vector3 at)
    {
        Player.Agent.Warp(at);
        Player.Transform.Position = at;
    }

    public void Step(int frames = 1) => Map.Step(frames);

    public void StepSeconds(double seconds) => Map.StepSeconds(seconds);

    /// <summary>
    /// The limit is in game time. The condition is tested before the first step, so one that
    /// already holds costs no frame, and a timeout reports the errors logged so far.
    /// </summary>
    public void RunUntil(Func<bool> done, double limit = 10, string what = "condition")
    {
        var end = Time.Elapsed + limit;
        while (!done())
        {
            Assert.True(Time.Elapsed < end, $"{what} not reached in {limit} s; errors: {string.Join(" | ", Game.Errors)}");
            Step();
        }
    }

    /// <summary>The wreck on the lot, when one stands there.</summary>
    public CrashCar? Wreck => Lot.Car is { } c && c.IsAlive() ? c : null;

    /// <summary>
    /// Four tires, two doors and the window: a bare wreck shows 0 of these, a finished car 7.
    /// </summary>
    public static GameObject[] Parts(CrashCar c) =>
        new[] { c.TireFrontLeft!, c.TireFrontRight!, c.TireRearLeft!, c.TireRearRight!, c.DoorLeft!, c.DoorRight!, c.Window! };

    /// <summary>
    /// -1 means no wreck stands there, which differs from 0, a wreck with no parts on.
    /// </summary>
    public int ShownParts => Wreck is { } c ? Parts(c).Count(p => p.ActiveSelf) : -1;

    /// <summary>The player record as the file holds it now.</summary>
    public PlayerData? SavedPlayer()
    {
        // Queued writes must reach the file first, or the read could return an older record.
        Game.Save.WaitForWrites();
        var node = SavedNode("PlayerData");
        if (node is null) return null;
        // The entry may be stored as a string that itself holds JSON, or as a plain JSON object. A
        // string is unwrapped and an object is written back to text, so both reach the reader in
        // one form.
        var json = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
        return SavedForm.Read<PlayerData>(json);
    }

    public JsonNode? SavedNode(string key)
    {
        Game.Save.WaitForWrites();
        // Null stands for no file as well as for a file without the key.
        if (!File.Exists(Game.SavePath)) return null;
        return JsonNode.Parse(File.ReadAllText(Game.SavePath))?[key];
    }

    public void Dispose() => Map.Dispose();
}
