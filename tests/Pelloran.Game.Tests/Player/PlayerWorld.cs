using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

/// <summary>
/// A game host on the test clock with a scripted pointer, and small worlds to put characters in: a flat
/// 40×40 walkable field, or the shipped player scene.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public const float FieldSize = 40f;

    /// <param name="remote">Remote switches the publisher stand-in hands out, when given.</param>
    /// <param name="interval">The publisher stand-in's minimum seconds between ad breaks, when given.</param>
    public PlayerWorld(Dictionary<string, object?>? remote = null, float? interval = null)
    {
        Game = remote is null ? new GameTestHost() : new GameTestHost(services: o =>
        {
            o.Publisher.RemoteConfig = remote;
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            if (interval is { } seconds) o.Publisher.MinInterstitialInterval = seconds;
        });
        Pointer = new DragPointer(Game.Host.InputSource);
        Game.Host.InputSource = Pointer;
        VehicleTemplates.RegisterCars();
        // The stand-ins report the ad service ready within a few frames.
        if (remote is not null) for (var i = 0; i < 10 && !Game.Services.Publisher.IsAdServiceInitialized; i++) Step();
    }

    public GameTestHost Game { get; }
    public DragPointer Pointer { get; }
    public EngineHost Host => Game.Host;

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(double seconds) => Game.StepSeconds(seconds);

    /// <summary>Loads a scene of a flat field, then runs <paramref name="build"/> inside the scene build.</summary>
    public void Field(Action? build = null)
    {
        Game.LoadScene(_ =>
        {
            var ground = new GameObject("Field");
            var surface = ground.AddComponent<NavSurface>();
            surface.Center = new Vector3(0, -0.1f, 0);
            surface.Size = new Vector3(FieldSize, 0.2f, FieldSize);
            build?.Invoke();
        });
    }

    /// <summary>Loads the shipped player scene; the player stands at the centre plate.</summary>
    public CharacterNavigator Shipped(Action? build = null)
    {
        CharacterNavigator? player = null;
        Game.LoadScene(scene =>
        {
            player = PlayerSceneContent.Build(scene);
            build?.Invoke();
        });
        return player!;
    }

    public static CharacterNavigator Spawn(Template template, Vector3 at) =>
        EngineObject.Instantiate(template, at, Quaternion.Identity).GetComponent<CharacterNavigator>()!;

    public void Dispose() => Game.Dispose();
}
