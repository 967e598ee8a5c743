/*
 * Clicks the shipped HUD through a scripted pointer that the constructor installs as the host's
 * input source. Each click queues press and release together, so the next sample reports
 * PointerDown and PointerUp in one frame with PointerHeld already false. The steps after a click
 * give the settings dialog time to open or close before it is checked.
 */
using Pelloran.Content;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Core;

namespace Pelloran.Game.Tests.Player;

/// <summary>The gear on the shipped HUD, clicked as fast as a mouse can.</summary>
public sealed class GearClickTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly DragPointer _pointer = new();

    public GearClickTests() => _game.Host.InputSource = _pointer;

    public void Dispose() => _game.Dispose();

    private bool SettingsOpen => UiSystem.Get().Find(SettingDialogTemplate.Name) is { ActiveInHierarchy: true };

    [Fact]
    public void A_press_and_release_within_one_frame_open_the_settings_and_close_them_again()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        // The tutorial panel is dismissed with the same one-frame click, before the rounds touch
        // the gear.
        Meta.TutorialPanel.Close(_game, at => { _pointer.Press(at); _pointer.Release(); });
        _game.StepSeconds(1);
        for (var round = 0; round < 3; round++)
        {
            var gear = UiSystem.Get().ClickPointOf("HUD/Settings");
            _pointer.Press(gear);
            _pointer.Release();
            _game.StepSeconds(0.5);
            Assert.True(SettingsOpen, $"round {round}: the settings did not open");

            var close = UiSystem.Get().ClickPointOf($"{SettingDialogTemplate.Name}/Root/Panel/Close");
            _pointer.Press(close);
            _pointer.Release();
            _game.StepSeconds(0.5);
            Assert.False(SettingsOpen, $"round {round}: the settings did not close");
        }
    }
}
