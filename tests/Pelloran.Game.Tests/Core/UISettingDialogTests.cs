/*
 * Drives the settings dialog through simulated clicks and checks its result, its icons, the stored
 * haptic switch and the sound state. Boot creates the host with the chosen haptics and consent
 * support; Open creates one if needed, loads a scene holding a sound controller and a dialog
 * controller, and shows the dialog. The task Open returns stays pending until the dialog is
 * closed, so most tests ignore it and only the closing ones await it.
 */
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Tests.Core;

public class UISettingDialogTests : IDisposable
{
    private const string Panel = "UISettingDialog/Root/Panel/";
    private GameTestHost? _host;

    /// <summary>
    /// Usable only after Boot or Open has run; the null-forgiving operator silences the compiler
    /// but creates no host.
    /// </summary>
    private GameTestHost _game => _host!;

    public void Dispose() => _host?.Dispose();

    private void Boot(bool hapticsSupported, bool consentApplies) =>
        _host = new GameTestHost(services: o =>
        {
            o.Haptics.Supported = hapticsSupported;
            o.Publisher.ConsentApplies = consentApplies;
        });

    private Task<bool> Open(bool hapticsSupported = false, bool consentApplies = false)
    {
        // A host made earlier by Boot is kept, and both arguments are then ignored. The
        // stored-value test relies on this: it boots with haptics supported and then calls Open
        // with the defaults.
        if (_host is null) Boot(hapticsSupported, consentApplies);
        _game.LoadScene(_ =>
        {
            var sound = new GameObject("Sound").AddComponent<SoundController>();
            sound.SetClips([new BGMClipMap(BGM.Default, new AudioClip("music", new float[44100]))], []);
            // The slots are indexed by dialog kind, so the template must sit at its own kind's
            // index; the other slots stay null because no test here opens them.
            var slots = new DialogSettings?[DialogController.SlotCount];
            slots[(int)Dialog.DialogKind.UISetting] = new DialogSettings(SettingDialogTemplate.Template);
            new GameObject("Dialogs").AddComponent<DialogController>().SetSettings(slots);
        });
        var shown = _game.InLoop(() => DialogController.ShowDialog<bool, UISettingDialog>(Dialog.DialogKind.UISetting));
        // One frame for the dialog to come up before a test looks for its rows.
        _game.Step();
        return shown;
    }

    private static UISettingDialog Dialog_ => EngineObject.FindFirstObjectByType<UISettingDialog>()!;

    /// <summary>
    /// A row that is missing and a row that is inactive both count as not visible.
    /// </summary>
    private static bool Visible(string path) => UiSystem.Get().Find(Panel + path) is { ActiveInHierarchy: true };

    private static Image Icon(string row) => UiSystem.Get().Find(Panel + row + "/Icon")!.GetComponent<Image>()!;

    [Fact]
    public async Task Closing_ends_the_dialog_with_true_and_removes_it()
    {
        var shown = Open();
        Assert.False(shown.IsCompleted);
        var d = Dialog_;
        _game.Click(Panel + "Close");
        Assert.Equal(UISettingDialog.Result.Close, d.DialogResult);
        // The result is set by the click itself, while ending the task and removing the dialog
        // take a few more frames.
        _game.Step(3);
        Assert.True(shown.IsCompleted);
        Assert.True(await shown);
        Assert.Null(EngineObject.FindFirstObjectByType<UISettingDialog>());
        Assert.False(DialogController.Reservated);
    }

    /// <summary>
    /// Haptics must follow device support alone and privacy must follow consent alone, so each row
    /// turns on at most one of them.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    public void Haptics_and_privacy_show_only_where_the_device_and_the_consent_rules_call_for_them(
        bool supported, bool consent, bool hapticShown, bool privacyShown)
    {
        Open(supported, consent);
        Assert.Equal(hapticShown, Visible("Haptics"));
        Assert.Equal(privacyShown, Visible("Privacy"));
        Assert.True(Visible("Music"));
        Assert.True(Visible("Sound"));
        // Merely opening the dialog must not write the haptic switch, even where its row is shown.
        Assert.False(_game.Save.HasKey(UISettingDialog.HapticKey));
    }

    [Fact]
    public void A_fresh_install_shows_haptics_on_and_each_tap_stores_and_applies_the_switch()
    {
        Open(hapticsSupported: true);
        Assert.Same(Icons.HapticOn, Icon("Haptics").Sprite);
        _game.Click(Panel + "Haptics");
        // The fallback -9 is neither 0 nor 1, so a key that was never written cannot pass for a
        // stored switch.
        Assert.Equal(0, _game.Save.Load(UISettingDialog.HapticKey, -9));
        Assert.False(_game.Services.Haptics.HapticsEnabled);
        Assert.Same(Icons.HapticOff, Icon("Haptics").Sprite);

        // Steps past the 50 ms in which a repeated tap is ignored; without the wait the second
        // click could be dropped.
        _game.StepSeconds(0.1);
        _game.Click(Panel + "Haptics");
        Assert.Equal(1, _game.Save.Load(UISettingDialog.HapticKey, -9));
        Assert.True(_game.Services.Haptics.HapticsEnabled);
        Assert.Same(Icons.HapticOn, Icon("Haptics").Sprite);
    }

    /// <summary>
    /// Anything above zero counts as on and the rest as off, and a tap writes only 0 or 1: 2 and 1
    /// become 0, while -1 and 0 become 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(-1, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void A_tap_turns_any_stored_on_value_off_and_any_off_value_on(int stored, int after)
    {
        Boot(hapticsSupported: true, consentApplies: false);
        // Stored before Open so that the value is already there when the dialog comes up.
        _game.Save.Save(UISettingDialog.HapticKey, stored);
        Open();
        _game.Click(Panel + "Haptics");
        Assert.Equal(after, _game.Save.Load(UISettingDialog.HapticKey, -9));
        Assert.Equal(after > 0, _game.Services.Haptics.HapticsEnabled);
    }

    [Fact]
    public void Music_and_sound_switches_act_at_once_and_grey_their_icons()
    {
        Open();
        var sound = SoundController.Instance!;
        _game.Click(Panel + "Music");
        Assert.True(sound.IsBGMMute);
        Assert.Same(Icons.MusicOff, Icon("Music").Sprite);
        Assert.Equal(SettingDialogTemplate.SoundOffColor, Icon("Music").Color);
        // Muting pauses the music source, and the last tap below must set it playing again.
        Assert.True(sound.BGMClips[0].Audio!.IsPaused);

        _game.StepSeconds(0.1);
        _game.Click(Panel + "Sound");
        Assert.True(sound.IsSEMute);
        Assert.Same(Icons.SoundOff, Icon("Sound").Sprite);

        _game.StepSeconds(0.1);
        _game.Click(Panel + "Music");
        Assert.False(sound.IsBGMMute);
        Assert.Same(Icons.MusicOn, Icon("Music").Sprite);
        Assert.Equal(SettingDialogTemplate.SoundOnColor, Icon("Music").Color);
        Assert.True(sound.BGMClips[0].Audio!.IsPlaying);
    }

    [Fact]
    public void Two_taps_on_music_within_fifty_milliseconds_flip_it_once()
    {
        Open();
        _game.Click(Panel + "Music");
        // Ignored, as it follows the first tap too closely. Had both counted, the mute would be
        // back to false at the next assert; after 0.1 s a third tap does flip it.
        _game.Click(Panel + "Music");
        Assert.True(SoundController.Instance!.IsBGMMute);
        _game.StepSeconds(0.1);
        _game.Click(Panel + "Music");
        Assert.False(SoundController.Instance!.IsBGMMute);
    }

    [Fact]
    public async Task The_switches_play_the_click_and_close_plays_the_cancel_click()
    {
        var shown = Open();
        var sound = SoundController.Instance!;
        // Open installs no sound effects, so the two clicks are added here. SetClips takes both
        // lists at once, hence the current music is passed back in.
        sound.SetClips(sound.BGMClips.ToArray(),
        [
            new SEClipMap(SE.ButtonClick, new AudioClip("click", new float[441])),
            new SEClipMap(SE.ButtonClickCancel, new AudioClip("cancel", new float[441])),
        ]);
        _game.Click(Panel + "Music");
        Assert.Equal(1, _game.Audio.PlayCount("click"));
        _game.StepSeconds(0.1);
        _game.Click(Panel + "Close");
        Assert.Equal(1, _game.Audio.PlayCount("cancel"));
        _game.Step(3);
        Assert.True(shown.IsCompleted);
        Assert.True(await shown);
    }

    [Fact]
    public void The_privacy_button_opens_the_consent_dialog()
    {
        Open(consentApplies: true);
        _game.Click(Panel + "Privacy");
        // Leaving out the first letter lets the ordinal, case-sensitive search match both
        // "Consent" and "consent".
        Assert.Contains(_game.Services.Log.Records, r => r.Op.Contains("onsent", StringComparison.Ordinal));
    }
}
