using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// The registry of dialog templates by kind, and the runner that shows one dialog to its answer.
/// <see cref="Reservated"/> keeps dialogs and ad breaks from overlapping.
/// </summary>
public sealed class DialogController : Behaviour
{
    public const int SlotCount = 12;

    private DialogSettings?[] _settings = new DialogSettings?[SlotCount];

    /// <summary>The registry while a controller is enabled, else null.</summary>
    private static readonly RunLocal<IReadOnlyList<DialogSettings?>?> s_settings = new("DialogController.Settings");
    public static IReadOnlyList<DialogSettings?>? Settings { get => s_settings.Value; private set => s_settings.Value = value; }

    /// <summary>Set by an opener before it opens a dialog; cleared when a dialog run by <see cref="ShowDialog{T}"/> ends.</summary>
    private static readonly RunLocal<bool> s_reservated = new("DialogController.Reservated");
    public static bool Reservated { get => s_reservated.Value; set => s_reservated.Value = value; }

    /// <summary>
    /// Raised with true as <see cref="ShowDialog{T}"/> opens a dialog and with false once it is dismissed; the HUD
    /// listens to hide its shop and motorcycle buttons meanwhile.
    /// </summary>
    public static event Action<bool>? DialogShowing
    {
        add => s_dialogShowing.Value += value;
        remove => s_dialogShowing.Value -= value;
    }

    private static readonly RunLocal<Action<bool>?> s_dialogShowing = new("DialogController.DialogShowing");

    /// <summary>Sets the slots, indexed by kind value; the content does this when it builds the scene.</summary>
    public void SetSettings(DialogSettings?[] settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Length != SlotCount)
            throw new ArgumentException($"the dialog registry has {SlotCount} slots, got {settings.Length}", nameof(settings));
        _settings = settings;
        if (IsActiveAndEnabled) Settings = _settings;
    }

    /// <summary>A new hidden copy of the dialog of <paramref name="kind"/>.</summary>
    public static T GetDialog<T>(Dialog.DialogKind kind) where T : class
    {
        var settings = Settings ?? throw new InvalidOperationException($"No dialog registry is enabled to make the {kind} dialog.");
        var index = (int)kind;
        if (index < 0 || index >= settings.Count || settings[index] is not { } slot)
            throw new InvalidOperationException($"The dialog registry has no template for {kind}.");
        return slot.GetDialog<T>();
    }

    /// <summary>
    /// Shows a dialog, dismisses it once answered, clears the reservation and completes with the answer.
    /// A failed or cancelled dialog is dismissed and unreserved too, and the caller gets the failure.
    /// </summary>
    public static async Task<T> ShowDialog<T>(IDialogOpener<T> dialogOpener)
    {
        ArgumentNullException.ThrowIfNull(dialogOpener);
        s_dialogShowing.Value?.Invoke(true);
        try
        {
            return await dialogOpener.Show();
        }
        finally
        {
            try
            {
                dialogOpener.Dismiss();
            }
            finally
            {
                // An unreserved dialog clears it too, even over another opener's reservation.
                Reservated = false;
                s_dialogShowing.Value?.Invoke(false);
            }
        }
    }

    /// <summary>Makes the dialog of <paramref name="kind"/> and runs it as <see cref="ShowDialog{T}"/> does.</summary>
    public static async Task<TResult> ShowDialog<TResult, TDialog>(Dialog.DialogKind kind) where TDialog : class, IDialogOpener<TResult>
    {
        TDialog dialog;
        try
        {
            dialog = GetDialog<TDialog>(kind);
        }
        catch
        {
            // The opener reserved for a dialog that never came; leaving the flag set would lock out every dialog.
            Reservated = false;
            throw;
        }
        return await ShowDialog(dialog);
    }

    protected override void OnEnable() => Settings = _settings;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Settings, _settings)) Settings = null;
    }
}
