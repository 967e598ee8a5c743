/*
 * Connects the Button on its own object to the settings dialog. It listens only while enabled, and
 * a click starts the dialog without waiting for its result.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content;

/// <summary>The placeholder settings button: opens the settings dialog, without a reservation.</summary>
public sealed class SettingsButton : Behaviour
{
    private Button? _button;

    protected override void OnEnable()
    {
        // Looked up until found; without a Button nothing is hooked.
        _button ??= GetComponent<Button>();
        _button?.OnClick.AddListener(Open);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(Open);

    private void Open() => Show().Forget();

    private static async Task Show() =>
        await DialogController.ShowDialog<bool, UISettingDialog>(Dialog.DialogKind.UISetting);
}
