using System.Reflection;
using Pelloran.Content;
using Pelloran.Engine;
using Pelloran.Engine.Testing;

namespace Pelloran.Game.Tests.Hosting;

/// <summary>
/// Every game test that boots the app goes through here. The boot runs the reset hooks of the engine, the game
/// and the content first, then installs the content and loads the scene, as a real start does.
/// </summary>
public static class GameBoots
{
    /// <summary>A scene with nothing in it, for tests that build their own objects.</summary>
    public const string EmptyScene = "Empty";

    public static GameTestOptions Options(string? scene = null, DateTime? wallStartUtc = null, params Assembly[] moreHookAssemblies) => new()
    {
        Scene = scene,
        StartScene = ContentRoot.StartScene,
        MemoryStoreScenes = ContentRoot.MemoryStoreScenes,
        WallStartUtc = wallStartUtc ?? GameTestOptions.DefaultWallStart,
        HookAssemblies = new[] { typeof(GameInfo).Assembly, typeof(ContentRoot).Assembly }.Concat(moreHookAssemblies).ToArray(),
        InstallContent = host =>
        {
            ContentRoot.RegisterScenes(host.Scenes);
            host.Scenes.Register(EmptyScene, _ => { });
        },
    };

    /// <summary>Resets the statics and boots the app with the content.</summary>
    public static GameTestHost Boot(GameTestOptions? options = null) => GameTestHost.Boot(options ?? Options());

    public static GameTestHost Boot(string scene) => Boot(Options(scene));
}

/// <summary>
/// Tests that read something the whole process shares (the collector's counts, the finalizer thread) run here,
/// one at a time and after the others; every other test has its own host and runs alongside the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "Whole process";
}
