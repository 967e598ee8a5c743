using System.Numerics;
using Pelloran.Content;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>
/// A game host at 1/60 s frames with seeded scrap random, and a flat field holding a camera, the sound
/// controller, the shipped drop pool and whatever a test adds: pile groups, characters, a buyer.
/// </summary>
internal sealed class ScrapWorld : IDisposable
{
    public const float FieldSize = 60f;

    /// <summary>Where the camera looks; characters placed near it are seen, far behind it they are not.</summary>
    public static readonly Vector3 CameraPosition = new(0, 12, -12);

    public ScrapWorld(int seed = 11, string? folder = null)
    {
        Game = new GameTestHost(folder, services: o =>
        {
            o.Haptics.Supported = true;
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
        });
        ScrapRandom.Source = new GameRandom(seed);
        // Once the ad service is up the remote switches are one cached record, which tests may set.
        for (var i = 0; i < 10 && !Game.Services.Publisher.IsAdServiceInitialized; i++) Game.Step();
    }

    /// <summary>
    /// Runs game code the way the loop would: flows it starts and forgets belong to the loop, so the test
    /// runner does not wait on trips and popups still under way when the test ends.
    /// </summary>
    public void Do(Action action) => Game.InLoop(() => { action(); return 0; });

    public GameTestHost Game { get; }
    public DropItemPool Pool { get; private set; } = null!;

    public void Step(int frames = 1) => Game.Step(frames);
    public void StepSeconds(double seconds) => Game.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; fails with the log's errors after <paramref name="limit"/> seconds.</summary>
    public void StepUntil(Func<bool> condition, double limit = 10)
    {
        var end = Time.Elapsed + limit;
        while (!condition())
        {
            if (Time.Elapsed > end) Assert.Fail($"not reached within {limit} s; errors: {string.Join(" | ", Game.Errors)}");
            Step();
        }
    }

    public int Plays(string clip) => Game.Audio.PlayCount(clip);

    /// <summary>Loads the field and runs <paramref name="build"/> inside the scene build.</summary>
    public void Load(Action? build = null)
    {
        Game.LoadScene(_ =>
        {
            var field = new GameObject("Field");
            var surface = field.AddComponent<NavSurface>();
            surface.Center = new Vector3(0, -0.1f, 0);
            surface.Size = new Vector3(FieldSize, 0.2f, FieldSize);

            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = CameraPosition;
            camera.Transform.LookAt(Vector3.Zero);

            var sound = new GameObject("SoundController").AddComponent<SoundController>();
            sound.SetClips([], Enum.GetValues<SE>()
                .Select(k => new SEClipMap(k, GameClips.Effect(k.ToString())))
                .ToArray());

            Pool = DropPoolTemplates.Build();
            build?.Invoke();
        });
        Step();
    }

    public static CharacterNavigator Spawn(Template template, Vector3 at) =>
        EngineObject.Instantiate(template, at, Quaternion.Identity).GetComponent<CharacterNavigator>()!;

    /// <summary>The player, striking with twice <paramref name="hammerPower"/>.</summary>
    /// <remarks>Call it inside the scene build, so parts added by <paramref name="addParts"/> are there when it wakes.</remarks>
    public static CharacterNavigator Player(Vector3 at, float hammerPower = 1f, Action<GameObject>? addParts = null)
    {
        DataStore.PlayerData.HammerPower = hammerPower;
        var player = Spawn(PlayerTemplates.Player, at);
        addParts?.Invoke(player.GameObject);
        return player;
    }

    /// <summary>The shipped group (three piles, hit area in front) at <paramref name="at"/>.</summary>
    public static ScrapGroup Group(Vector3 at) =>
        ScrapYardTemplates.Group("Group", new GameObject("Holder").Transform, at);

    /// <summary>Puts <typeparamref name="T"/> in place of the character's own ad-break part.</summary>
    public static T ReplaceInterstitial<T>(GameObject character) where T : Pelloran.Services.CharacterInterstitial, new()
    {
        foreach (var own in character.GetComponents<Pelloran.Services.CharacterInterstitial>()) EngineObject.Destroy(own);
        return character.AddComponent<T>();
    }

    public static ScrapGroupSettings Settings(float spawnTime, params (int Drop, int Hp)[] piles) =>
        new("Test", spawnTime, piles.Select(p => (ScrapSettings?)new ScrapSettings($"P{p.Drop}/{p.Hp}", p.Hp, p.Drop)).ToArray());

    public void Dispose() => Game.Dispose();
}
