using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>An asset holding the golden hammer dialog's template.</summary>
public sealed class GoldenDialogSettings
{
    public GoldenDialogSettings(Template dialog) => Dialog = dialog ?? throw new ArgumentNullException(nameof(dialog));

    public Template Dialog { get; }

    /// <summary>A new copy of the dialog.</summary>
    public GoldenHammerDialog GetDialog() =>
        EngineObject.Instantiate(Dialog).GetComponent<GoldenHammerDialog>()
        ?? throw new InvalidOperationException($"dialog template '{Dialog.Name}' has no {nameof(GoldenHammerDialog)}");
}
