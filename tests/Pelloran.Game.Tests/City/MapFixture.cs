using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;
using Pelloran.Content.Player;
using Ostrelle.TambrelKitIntegration;

namespace Pelloran.Game.Tests.CityMap;

/// <summary>
/// A small map built through the shipped builder on the test clock, with the service log in memory, sounds
/// for the block clips and a player that can be put on a cell.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public MapFixture(GameTestHost? game = null)
    {
        Game = game ?? new GameTestHost(services: o => o.Analytics.WorkerThread = false);
        StartEventService();
    }

    public GameTestHost Game { get; }
    public WorldMap? Map { get; private set; }
    public CharacterNavigator? Player { get; private set; }
    public ServiceHub Services => Game.Services;

    public void Dispose() => Game.Dispose();

    public static IslandSettings.BlockData Row(int x, int y, BlockLockType lockType = BlockLockType.Lock, int cost = 0, string road = "0",
        BlockType blockType = BlockType.Block, int limitLv = 0, (int X, int Y)[]? link = null, (int X, int Y)? connect = null) => new()
    {
        BlockType = blockType,
        LockType = lockType,
        BlockPlace = new IslandSettings.PlaceData(x, y),
        RoadType = road,
        Cost = cost,
        LimitLv = limitLv,
        Link = (link ?? Array.Empty<(int, int)>()).Select(p => new IslandSettings.PlaceData(p.X, p.Y)).ToList(),
        ConnectLink = connect is { } c ? new IslandSettings.PlaceData(c.X, c.Y) : null,
    };

    public static IslandLayout Layout(params IslandSettings.BlockData[][] islands)
    {
        var layout = new IslandLayout { City = CityType.City001 };
        foreach (var rows in islands)
            layout.Islands.Add(IslandSettings.Create(new IslandSettings.IslandData { Width = 5, Height = 5, Blocks = rows }));
        return layout;
    }

    /// <summary>Builds the map scene; <paramref name="extra"/> adds objects after the map, before the wake.</summary>
    public WorldMap? Load(IslandLayout? layout, IEnumerable<MapAnchor>? anchors = null, bool withPlayer = true,
        Action<Scene, WorldMap?>? extra = null, Action<Scene>? before = null)
    {
        // Built as the loop would: tasks the map starts (level locks) then resume on the loop, not the test runner.
        Game.InLoop(() => Game.LoadScene(scene =>
        {
            var sound = new GameObject("Sound").AddComponent<SoundController>();
            sound.SetClips(Array.Empty<BGMClipMap>(), new[]
            {
                new SEClipMap(SE.BlockUnlock, new AudioClip("unlock", new float[100])),
                new SEClipMap(SE.BlockUnlocked, new AudioClip("unlocked", new float[100])),
            });
            before?.Invoke(scene);
            Map = CitySceneContent.Build(scene, layout, anchors ?? Array.Empty<MapAnchor>());
            if (withPlayer) Player = MakePlayer();
            extra?.Invoke(scene, Map);
        }));
        return Map;
    }

    /// <summary>The analytics events reach the service log only once the event service has answered.</summary>
    public void StartEventService()
    {
        Game.InLoop(() => { FirebaseAnalytics.Initialize(); return 0; });
        for (var i = 0; i < 600 && !FirebaseAnalytics.Initialized; i++) Game.Step();
        Assert.True(FirebaseAnalytics.Initialized);
    }

    public static CharacterNavigator MakePlayer() =>
        EngineObject.Instantiate(PlayerTemplates.Player, new Vector3(-100, 0, -100), Quaternion.Identity).GetComponent<CharacterNavigator>()!;

    public Block Block(int x, int y) => Map!.FindBlock(x, y) ?? throw new InvalidOperationException($"no block at ({x},{y})");

    /// <summary>
    /// Puts the player where a walker pays: on an open cell, its centre; on a lock, just inside the open
    /// neighbour beside it, which the lock's pay area reaches.
    /// </summary>
    public void Stand(int x, int y)
    {
        var target = BlockTemplate.CellCentre(x, y);
        var at = target;
        if (Block(x, y).LockType != BlockLockType.Unlock)
        {
            foreach (var (nx, ny) in new[] { (x, y - 1), (x - 1, y), (x + 1, y), (x, y + 1) })
            {
                if (Map!.FindBlock(nx, ny) is not { LockType: BlockLockType.Unlock }) continue;
                at = target + Vector3.Normalize(BlockTemplate.CellCentre(nx, ny) - target) * 5.6f;
                break;
            }
        }
        Player!.Agent.Warp(at);
        Player.Transform.Position = at;
    }

    public void StandAway()
    {
        Player!.Agent.Enabled = false;
        Player.Transform.Position = new Vector3(-100, 0, -100);
        Player.Agent.Enabled = true;
    }

    public bool IsPayable(Block b) => b.Colliders[0] is { Enabled: true } && b.LockType == BlockLockType.Lock;

    public IReadOnlyList<ServiceRecord> Events(string name) =>
        Services.Log.Records.Where(r => r.Op == "logEvent" && r.Name == name).ToList();

    /// <summary>One typed parameter of a logged event, as text.</summary>
    public static string? Param(ServiceRecord record, string name) =>
        Pelloran.Game.Tests.Services.ServiceGame.Params(record).Select(p => p.Split(':', 3))
            .FirstOrDefault(p => p[0] == name) is { } hit ? hit[2] : null;

    public PlayerData PlayerData => DataStore.PlayerData;

    /// <summary>Runs game code as the loop would, so its awaits resume on the loop.</summary>
    public void InLoop(Action action) => Game.InLoop(() => { action(); return 0; });

    public void ForceUnlock(int x, int y) => InLoop(() => Block(x, y).ForceUnlock());

    public void StepSeconds(double seconds) => Game.StepSeconds(seconds);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps frames until the condition holds, at most ten seconds' worth.</summary>
    public void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++) Game.Step();
        Assert.True(condition(), "condition not reached in 600 frames");
    }
}
