/*
 * Checks the HUD against the shared player data: labels, shop and motorcycle buttons, the settings
 * button, the golden hammer panel and the haptics setting. A test changes DataStore, the staying
 * area or a dialog, steps a frame or more and reads the result back through UiSystem or the
 * PlayerUI statics. The order matters, since most values reach the HUD only on the next step.
 * Tests that need the settings dialog load the whole game scene in place of the shipped player
 * setup.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class HudTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Text Label(string name) => UiSystem.Get().Find("HUD/" + name)!.GetComponent<Text>()!;

    /// <summary>
    /// Thousands and millions are cut to one decimal, not rounded, and a zero decimal is dropped:
    /// 1150 gives 1.1K, and 1050 gives 1.0, shown as 1K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1K")]
    [InlineData(1150, "1.1K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(1_000_000, "1M")]
    public void Coin_and_scrap_labels_change_on_the_frame_after_the_value(int value, string text)
    {
        _world.Shipped();
        _world.Step();

        DataStore.PlayerData.Coin = value;
        DataStore.PlayerData.Scrap = value;
        // Read before any step, this proves that writing the data does not touch the label by
        // itself.
        Assert.NotEqual(text, Label("CoinLabel").Value);
        _world.Step();

        Assert.Equal(text, Label("CoinLabel").Value);
        Assert.Equal(text, Label("ScrapLabel").Value);
    }

    [Fact]
    public void The_level_label_changes_only_when_told()
    {
        _world.Shipped();
        _world.Step();
        Assert.Equal("1", Label("LevelLabel").Value);

        // The label shows LvCount plus one, so 0 reads 1 and 4 reads 5. Unlike the coin label it
        // is not polled: three frames pass without a change until UpdateUI is called.
        DataStore.PlayerData.LvCount = 4;
        _world.Step(3);
        Assert.Equal("1", Label("LevelLabel").Value);

        PlayerUI.PlayerLv!.UpdateUI();
        Assert.Equal("5", Label("LevelLabel").Value);
    }

    public static TheoryData<AreaType, bool> Areas => new()
    {
        { AreaType.None, true },
        { AreaType.SclapYard, true },
        { AreaType.ScrapBuyer, false },
        { AreaType.Upgrade, false },
        { AreaType.DefaultMiniGame, false },
        { AreaType.Shop, false },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Areas_other_than_a_yard_hide_both_buttons_and_lock_the_settings(AreaType area, bool open)
    {
        var player = _world.Shipped();
        // Level 10 is past the levels of both buttons, which leaves the area as the only thing
        // that can hide them.
        DataStore.PlayerData.LvCount = 10;
        _world.Step();

        player.StayingArea = area;
        _world.Step();

        var buttons = PlayerUI.ShopBtns!;
        Assert.Equal(open, buttons._shopRoot!.ActiveSelf);
        Assert.Equal(open, buttons._mcRoot!.ActiveSelf);
        Assert.Equal(open, UiSystem.Get().Find("HUD/Settings")!.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// At level count 0 neither button shows, at 1 the shop does, and at 3 the motorcycle has
    /// joined it.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(3, true, true)]
    public void The_buttons_show_from_their_levels(int lvCount, bool shop, bool motorcycle)
    {
        _world.Shipped();
        DataStore.PlayerData.LvCount = lvCount;
        _world.Step();

        Assert.Equal(shop, PlayerUI.ShopBtns!._shopRoot!.ActiveSelf);
        Assert.Equal(motorcycle, PlayerUI.ShopBtns._mcRoot!.ActiveSelf);
    }

    [Fact]
    public void A_shop_click_below_the_shop_level_is_dropped()
    {
        _world.Shipped();
        _world.Step();
        var button = PlayerUI.ShopBtns!._btnShop!;
        // At level count 0 the button is hidden, so it is switched on by hand to let the click
        // through. The drop must then come from the click handling and not from the button being
        // out of sight.
        button.GameObject.SetActive(true);

        _world.Game.Click("HUD/ShopButton");

        Assert.DoesNotContain(_world.Game.Infos, l => l.Contains("shop dialog requested", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_click_freezes_the_player_until_the_dialog_closes()
    {
        // The game scene brings the dialog registry.
        _world.Game.LoadScene(Pelloran.Content.GameScene.Build);
        var player = PlayerAccsessor.Player!;
        _world.Step();

        _world.Game.Click("HUD/Settings");
        _world.Step();
        Assert.True(player.MoveStop);
        Assert.True(player.AnimStop);
        Assert.True(player.EquipStop);
        Assert.NotNull(UiSystem.Get().Find("UISettingDialog"));

        _world.Game.Click("UISettingDialog/Root/Panel/Close");
        // The close takes effect over several frames, so the three stop flags are read only after
        // a few steps.
        _world.Step(3);
        Assert.False(player.MoveStop);
        Assert.False(player.AnimStop);
        Assert.False(player.EquipStop);
    }

    [Fact]
    public void Settings_is_locked_while_another_dialog_holds_the_reservation()
    {
        _world.Shipped();
        _world.Step();

        // The reservation is a static flag, and the settings button picks it up on the next frame
        // without any dialog being open.
        DialogController.Reservated = true;
        _world.Step();

        Assert.False(UiSystem.Get().Find("HUD/Settings")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Without_a_player_the_counters_run_and_the_buttons_do_nothing()
    {
        // Builds the HUD alone, with no character in the field. The counters need only the player
        // data, so 1234 still appears as 1.2K, while the settings button stays locked.
        _world.Field(() => Pelloran.Content.Hud.HudBuilder.Build(out _));
        _world.Step();
        DataStore.PlayerData.Coin = 1234;
        _world.Step();

        Assert.Equal("1.2K", Label("CoinLabel").Value);
        Assert.False(UiSystem.Get().Find("HUD/Settings")!.GetComponent<Button>()!.Interactable);
        // Called directly because this handler has to cope with a missing player; an exception or
        // logged error would show up in the host's error list.
        PlayerUI.ShopBtns!.OnClickMotorcicle();
        _world.Step(3);
        Assert.Empty(_world.Game.Errors);
    }

    [Fact]
    public void The_golden_hammer_panel_shows_unlimited_and_then_ignores_stop_and_hide()
    {
        _world.Shipped();
        var panel = PlayerUI.HammerTimer!;
        // The first Stop does hide the panel, at alpha 0. After ReStart the hammer counts as
        // unlimited, and the same call, like Hide, no longer has any effect.
        panel.Stop();
        _world.Step(5);
        Assert.Equal(0f, panel._root!.Alpha);

        panel.ReStart();
        _world.Step(2);
        Assert.Equal(1f, panel._root.Alpha);
        Assert.Equal(PlayerGoldenHammer.UnlimitedText, panel._time!.Value);

        panel.Stop();
        panel.Hide();
        _world.Step(3);
        Assert.Equal(1f, panel._root.Alpha);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    [InlineData(1, true)]
    public void The_haptics_switch_follows_the_saved_value(int? saved, bool on)
    {
        using var world = new PlayerWorld(new());
        // The value must be saved before the scene is built, because the setting is applied from
        // the save during start-up. Null skips the save and leaves haptics on; of the stored
        // numbers, 1 turns them on while 0 and -2 turn them off.
        if (saved is { } v) world.Game.Save.Save(PlayerSetting.HapticKey, v);
        world.Shipped();
        world.Step();

        Assert.Equal(on, world.Game.Services.Haptics.HapticsEnabled);
    }

    [Fact]
    public void A_haptics_value_that_is_not_a_whole_number_counts_as_absent_and_is_logged()
    {
        using var world = new PlayerWorld(new());
        world.Game.Save.Save(PlayerSetting.HapticKey, "loud");
        world.Shipped();
        world.Step();

        // The unreadable value falls back to the same result as no value at all, which is on.
        Assert.True(world.Game.Services.Haptics.HapticsEnabled);
        Assert.Contains(world.Game.Warnings, w => w.Contains(PlayerSetting.HapticKey, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shop_buttons_are_hidden_exactly_while_a_dialog_runs()
    {
        _world.Game.LoadScene(Pelloran.Content.GameScene.Build);
        DataStore.PlayerData.LvCount = 10;
        _world.Step();
        var buttons = PlayerUI.ShopBtns!;
        Assert.True(buttons._shopRoot!.ActiveSelf);

        _world.Game.Click("HUD/Settings");
        _world.Step();
        Assert.False(buttons.IsShow);
        Assert.False(buttons._shopRoot.ActiveSelf);
        Assert.False(buttons._mcRoot!.ActiveSelf);

        _world.Game.Click("UISettingDialog/Root/Panel/Close");
        _world.Step(2);
        Assert.True(buttons.IsShow);
        Assert.True(buttons._shopRoot.ActiveSelf);
    }

    [Fact]
    public void Two_settings_taps_within_50_ms_open_one_dialog()
    {
        _world.Game.LoadScene(Pelloran.Content.GameScene.Build);
        _world.Step();
        var button = UiSystem.Get().Find("HUD/Settings")!.GetComponent<Button>()!;
        var opened = 0;
        button.OnClick.AddListener(() => opened++);

        // Both clicks run in one loop callback, so no frame passes between them. The counter
        // proves that both reached the button's listeners, and the single dialog proves that the
        // second was dropped further on.
        _world.Game.InLoop(() => { button.Click(); button.Click(); return 0; });
        _world.Step(3);

        Assert.Equal(2, opened);
        Assert.Single(EngineObject.FindObjectsByType<UISettingDialog>());
    }
}
