/*
 * Boots the tire tree's debug scene with the options the game itself would use, and checks that
 * the tree opens at the chosen speed and that R replaces the stand with a new one. Key presses
 * reach the scene through a small input source put in place of the host's own.
 */
using Pelloran.App;
using Pelloran.Content.Minigames;
using Pelloran.Engine;
using Pelloran.Engine.Testing;
using Pelloran.Game.Tests.Hosting;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The tire tree's debug scene: one open block with the stand and a player, its clock, and R to start over.</summary>
public sealed class TireTreeDebugSceneTests : IDisposable
{
    private readonly GameTestHost _game;
    private readonly KeyPress _keys = new();

    public TireTreeDebugSceneTests()
    {
        var o = GameBoots.Options(TireTreeDebugScene.Name);
        _game = GameTestHost.Boot(new GameTestOptions
        {
            Scene = o.Scene,
            StartScene = o.StartScene,
            MemoryStoreScenes = o.MemoryStoreScenes,
            WallStartUtc = o.WallStartUtc,
            HookAssemblies = o.HookAssemblies,
            InstallContent = o.InstallContent,
            DebugBuild = true,
        });
        _game.Host.InputSource = _keys;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_scene_opens_the_tree_on_its_block_at_the_set_pace_and_r_starts_it_over()
    {
        _game.Step(3);
        var stand = EngineObject.FindObjectsByType<TireTreeGroupController>().Single();
        Assert.True(stand.IsPlayMode);
        Assert.True(stand.Spawned);
        // The clock never runs slower than real time: a set scale of 0.5 would still have to give
        // 1.
        Assert.Equal(MathF.Max(1f, TireTreeDebugScene.TimeScale), Time.TimeScale);
        Assert.Empty(_game.Errors);

        _keys.Next = Key.R;
        // The restart may take some frames. The limit of 30 turns a restart that never comes into
        // a failed check instead of an endless loop.
        for (var i = 0; i < 30 && stand.IsAlive(); i++) _game.Step();
        Assert.False(stand.IsAlive());
        _game.Step(3);
        var again = EngineObject.FindObjectsByType<TireTreeGroupController>().Single();
        Assert.NotSame(stand, again);
        Assert.True(again.Spawned);
    }

    private sealed class KeyPress : IInputSource
    {
        public Key? Next;

        public void Sample(InputState state)
        {
            if (Next is not { } key) return;
            state.KeysDown.Add(key);
            // Cleared after one sample, so a single assignment makes a single key press and one
            // restart.
            Next = null;
        }
    }
}
