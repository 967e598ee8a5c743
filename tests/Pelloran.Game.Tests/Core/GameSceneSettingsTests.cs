/*
 * Plays one settings change from boot to restart. The boot scene leads to the game scene, clicks
 * open the dialog, mute the music and close it, and a second app on the same folder must come up
 * muted. Steps between clicks let the loop open and remove the dialog before its objects are
 * looked up.
 */
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Tests.Core;

public class GameSceneSettingsTests : IDisposable
{
    private const string Panel = "UISettingDialog/Root/Panel/";
    /// <summary>
    /// Zero delays and no worker thread keep the services' start-up within the frames the test
    /// steps.
    /// </summary>
    private readonly GameTestHost _game = new(services: o =>
    {
        o.Publisher.InitDelay = 0;
        o.Publisher.AdServiceInitDelay = 0;
        o.Analytics.Delay = 0;
        o.Analytics.WorkerThread = false;
    });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_settings_button_opens_the_dialog_whose_music_switch_is_kept_in_the_next_run()
    {
        ContentRoot.Install(_game.Host, headless: true);
        _game.Host.Scenes.LoadSceneNow(BootScene.Name);
        _game.StepSeconds(1.5);
        Assert.Equal(GameScene.Name, _game.Host.Scenes.ActiveScene.Name);
        Assert.True(_game.Audio.IsPlaying("BGM.Default"));

        _game.Click("HUD/Settings");
        _game.Step();
        Assert.NotNull(UiSystem.Get().Find(Panel + "Music"));
        // Both rows exist in the dialog but are hidden; a missing one would fail on the null
        // instead.
        Assert.False(UiSystem.Get().Find(Panel + "Haptics")!.ActiveInHierarchy);
        Assert.False(UiSystem.Get().Find(Panel + "Privacy")!.ActiveInHierarchy);

        _game.Click(Panel + "Music");
        Assert.False(_game.Audio.IsPlaying("BGM.Default"));
        _game.StepSeconds(0.1);
        _game.Click(Panel + "Close");
        _game.Step(3);
        Assert.Null(UiSystem.Get().Find("UISettingDialog"));
        Assert.False(DialogController.Reservated);

        _game.Restart();
        // The restarted host is a new app, so content and boot scene have to be set up again.
        ContentRoot.Install(_game.Host, headless: true);
        _game.Host.Scenes.LoadSceneNow(BootScene.Name);
        _game.StepSeconds(1.5);
        Assert.True(SoundController.Instance!.IsBGMMute);
        // Muted music still starts, at no volume, so unmuting brings it straight back.
        Assert.Equal(0f, Assert.Single(_game.Audio.Voices, v => v.ClipName == "BGM.Default").Volume);
        Assert.Empty(_game.Errors);
    }
}
