using System.Reflection;
using Pelloran.Content;
using Pelloran.Engine;
using Pelloran.Engine.Testing;

namespace Pelloran.Game.Tests.Hosting;

/// <summary>Every game test that boots the app goes through here: the game's statics are reset, then the app boots with the content.</summary>
public static class GameBoots
{
    /// <summary>A scene with nothing in it, for tests that build their own objects.</summary>
    public const string EmptyScene = "Empty";

    public static GameTestOptions Options(string? scene = null, DateTime? wallStartUtc = null, params Assembly[] moreHookAssemblies) => new()
    {
        Scene = scene,
        StartScene = ContentRoot.StartScene,
        WallStartUtc = wallStartUtc ?? GameTestOptions.DefaultWallStart,
        HookAssemblies = new[] { typeof(GameInfo).Assembly, typeof(ContentRoot).Assembly }.Concat(moreHookAssemblies).ToArray(),
        InstallContent = host =>
        {
            ContentRoot.RegisterScenes(host.Scenes);
            host.Scenes.Register(EmptyScene, _ => { });
        },
    };

    /// <summary>Resets the game's statics, then boots.</summary>
    public static GameTestHost Boot(GameTestOptions? options = null)
    {
        Pelloran.Core.AppLoad.ResetStatics();
        return GameTestHost.Boot(options ?? Options());
    }

    public static GameTestHost Boot(string scene) => Boot(Options(scene));
}

/// <summary>Game tests share the loop's statics (time, log, stores), so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
