/*
 * Boots the game twice in one process and checks that state the first run left in statics does not
 * reach the second. BootToGame builds a host, installs the content on it, loads the boot scene and
 * steps until the game scene is active. The test dirties the save data, dialog, notification,
 * debug and sound state under the first host, disposes that host, and reads the same statics again
 * under the second.
 */
using Pelloran.App;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Core;

public class TwoBootsTests
{
    private static GameTestHost BootToGame()
    {
        var game = new GameTestHost(services: o =>
        {
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            o.Analytics.Delay = 0;
            o.Analytics.WorkerThread = false;
        });
        ContentRoot.Install(game.Host, headless: true);
        game.Host.Scenes.LoadSceneNow(BootScene.Name);
        // The start-up delays are zeroed above, so 1.5 s of stepped time has to reach the game
        // scene; otherwise the assert below stops the test here.
        game.StepSeconds(1.5);
        Assert.Equal(GameScene.Name, game.Host.Scenes.ActiveScene.Name);
        return game;
    }

    [Fact]
    public void A_second_boot_in_the_same_process_starts_clean()
    {
        SoundController firstSound;
        using (var first = BootToGame())
        {
            // Kept past the dispose so that NotSame can compare it with the second run's instance.
            firstSound = SoundController.Instance!;
            DataStore.PlayerData.Coin = 900;
            DataStore.AutoSave();
            DialogController.Reservated = true;
            NotificationManager.AddNotification("Your chest is full", "Open it", 60);
            // Throws when raised, so a listener that outlived its host could surface in the second
            // run's errors.
            AppDebugOptions.ReloadListenner += () => throw new InvalidOperationException("a listener of the first run");
            AppDebugOptions.DebugOptions.Instance.CBHour = 7;
            SoundController.Instance!.SetBGMMute(true);
        }

        using var second = BootToGame();
        Assert.Equal(5, DataStore.PlayerData.Coin);
        Assert.Equal(0, DataStore.PendingAutoSaves);
        Assert.False(DialogController.Reservated);
        Assert.Equal(0, NotificationManager.QueuedCount);
        Assert.Equal(0, AppDebugOptions.DebugOptions.Instance.CBHour);
        Assert.NotSame(firstSound, SoundController.Instance);
        Assert.False(SoundController.Instance!.IsBGMMute);
        Assert.NotNull(DialogController.Settings);
        Assert.Empty(second.Errors);
        Assert.Contains("SoundController initialized.", second.Infos);
        Assert.Contains("Load Game Scene", second.Infos);
    }
}
