/*
 * Shows that a failed singleton lookup is remembered: reading SoundController.Instance with no
 * component present warns and leaves it null, even after a scene adds one. Only Restart, which
 * begins a new app load, lets the next component become the instance.
 */
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Core;

public class SingletonBehaviourTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_instance_looked_up_before_its_scene_stays_null_until_the_next_app_load()
    {
        Assert.Null(SoundController.Instance);
        Assert.Contains("SoundController is nothing.", _game.Warnings);

        _game.LoadScene(_ => new GameObject("Sound").AddComponent<SoundController>());
        Assert.Null(SoundController.Instance);
        // Not the instance, so the component removes itself and the object stays.
        Assert.Empty(EngineObject.FindObjectsByType<SoundController>());
        Assert.Contains(_game.Host.Scenes.ActiveScene.RootObjects, r => r.Name == "Sound");

        // Without this restart the remembered null would reject this component too.
        _game.Restart();
        _game.LoadScene(_ => new GameObject("Sound").AddComponent<SoundController>());
        Assert.NotNull(SoundController.Instance);
    }
}
