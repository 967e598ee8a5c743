/*
 * Builds the small scene shared by the station, worker and piece tests, and offers short calls to
 * drive it. A test makes the rig, calls Load once to build the map, the player, the station and
 * the worker slot, and then moves characters and steps frames. Station, Player, Slot and Manager
 * are null until Load has run, so members that use them must wait for it. The rig owns the map
 * fixture and disposes it.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Content.Upgrades;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;
using Pelloran.Scrap;
using Pelloran.Upgrades;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>
/// One island in a row: the station's cell (0,0), the player's open cell (1,0) and a yard on (2,0); a worker
/// slot "w1" under its manager; the player's part, the drop pool and the game's sounds for the transfers.
/// </summary>
internal sealed class StorageRig : IDisposable
{
    public const string StationId = "s1";
    public const string WorkerId = "w1";

    public static readonly MapAnchor[] Anchors =
    {
        new(AnchorKind.Storage, 0, 0, StationId),
        new(AnchorKind.ScrapYard, 2, 0),
    };

    public StorageRig() => Map = new MapFixture();

    /// <param name="services">The stand-ins' options, such as the rewarded video's outcome.</param>
    public StorageRig(Action<Pelloran.Engine.Services.Hub.ServiceOptions> services) =>
        Map = new MapFixture(new GameTestHost(services: o =>
        {
            // These defaults remove the waits and the analytics thread, so results depend on
            // stepped frames alone. The caller's options run last and can override them.
            o.Analytics.WorkerThread = false;
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            o.Analytics.Delay = 0;
            services(o);
        }));

    public MapFixture Map { get; }
    public GameTestHost Game => Map.Game;
    public UpgradeAreaController Station { get; private set; } = null!;
    public CharacterNavigator Player { get; private set; } = null!;
    public ScrapYardNPCSequencer Slot { get; private set; } = null!;
    public WorkerManager Manager { get; private set; } = null!;

    public void Dispose() => Map.Dispose();

    /// <param name="stationOpen">The station's cell is open from the start; else a lock of 30.</param>
    /// <param name="yard">Whether the yard stands on its cell.</param>
    /// <param name="efficiency">The slot's efficiency; the shipped one when null.</param>
    public StorageRig Load(Action? before = null, bool stationOpen = true, bool yard = true, WorkerEfficiencySettings? efficiency = null,
        bool slotOnOtherIsland = false)
    {
        // Runs ahead of the scene, so records and coins put into DataStore here are what the
        // station and the workers find when they start.
        before?.Invoke();
        var layout = Layout(new[]
        {
            Row(0, 0, stationOpen ? BlockLockType.Unlock : BlockLockType.Lock, cost: 30), Row(1, 0, BlockLockType.Unlock),
            Row(2, 0, BlockLockType.Unlock),
        });
        // Keeps the first anchor, the station's, and drops the yard. This relies on the order of
        // Anchors.
        var anchors = yard ? Anchors : Anchors.Take(1).ToArray();
        Map.Load(layout, anchors, withPlayer: false, extra: (scene, map) =>
        {
            // Named clips are registered for the two transfer sounds, so Plays can count them by
            // name.
            SoundController.Instance!.SetClips(Array.Empty<BGMClipMap>(), new[]
            {
                new SEClipMap(SE.GetScrap, new AudioClip("GetScrap", new float[100])),
                new SEClipMap(SE.PopScraps, new AudioClip("PopScraps", new float[100])),
            });
            Player = PlayerSceneContent.Build(scene, BlockTemplate.CellCentre(1, 0), standInGround: false);
            DropPoolTemplates.Build();
            new GameObject("DialogController").AddComponent<DialogController>().SetSettings(GameScene.DialogSlots());
            AreaBuilders.Build(scene, map, anchors);
            var root = new GameObject("Workers");
            Manager = root.AddComponent<WorkerManager>();
            Slot = WorkerTemplates.Slot(root.Transform, WorkerId, CityType.City001, slotOnOtherIsland ? 1 : 0, efficiency);
            // The manager is handed its one slot directly, before the frames below let it start.
            Manager._workers = new[] { Slot };
        });
        Map.Step(2);
        // Inactive objects are searched too, since a station on a locked cell may not be active.
        // Single fails if the map holds more than one.
        Station = EngineObject.FindObjectsByType<UpgradeAreaController>(includeInactive: true).Single();
        return this;
    }

    /// <summary>
    /// Makes a level 1 record under the station's id but does not store it. A test adds it to
    /// PlayerData in Load's callback.
    /// </summary>
    public static BarnData Barn(int amount, int capacity = 100) =>
        new() { City = CityType.City001, ID = StationId, Grade = 1, Capacity = capacity, Amount = amount };

    public static ScrapYardWorkerData Worker(int amount = 0, int capacity = 10, float power = 1f) =>
        new() { City = CityType.City001, ID = WorkerId, Grade = 1, Capacity = capacity, HammerPower = power, Amount = amount };

    public Vector3 TriggerCentre => Station.CircleArea.Position;

    public void Warp(CharacterNavigator who, Vector3 to)
    {
        // Moving the transform alone would leave the agent at its old place, so both are set.
        who.Agent.Warp(to);
        who.Transform.Position = to;
    }

    /// <summary>The player steps into the trigger.</summary>
    public void Enter()
    {
        Warp(Player, TriggerCentre);
        Map.Step();
    }

    public void Leave()
    {
        // The spot is off the centre of the open cell, and two frames let the station notice that
        // the player has gone.
        Warp(Player, BlockTemplate.CellCentre(1, 0) + new Vector3(2, 0, 3));
        Map.Step(2);
    }

    public void InLoop(Action a) => Map.InLoop(a);

    public void StepSeconds(double s) => Map.StepSeconds(s);

    public void Step(int n = 1) => Map.Step(n);

    public void SetWall(DateTime utc) => Game.Wall.Set(utc);
    public void AdvanceWall(TimeSpan by) => Game.Wall.Advance(by);
    /// <summary>
    /// A frame follows the message, so its effects can be read at once. Setting or advancing the
    /// wall clock steps none.
    /// </summary>
    public void SendFocus(bool focus) { Game.Host.SendFocus(focus); Map.Step(); }
    public void SendPause(bool paused) { Game.Host.SendPause(paused); Map.Step(); }
    public void SendQuit() => Game.Quit();

    public int Plays(string clip) => Game.Audio.PlayCount(clip);

    /// <summary>
    /// Counts the pieces now in the scene, so it falls back to 0 once they have landed.
    /// </summary>
    public int Pieces => EngineObject.FindObjectsByType<Item>().Length;

    public BarnData? Saved()
    {
        var saved = Game.Save.Load(nameof(PlayerData), new PlayerData());
        // Takes the first match, so duplicate records do not throw, and gives null when the
        // station was not saved.
        return saved.Barns.FirstOrDefault(b => b.ID == StationId);
    }

    public ScrapYardWorkerData? SavedWorker()
    {
        // Reads the save, not DataStore, so a hire that stayed in memory would show up as null.
        var saved = Game.Save.Load(nameof(PlayerData), new PlayerData());
        return saved.ScrapYardWorkers.FirstOrDefault(b => b.ID == WorkerId);
    }
}
