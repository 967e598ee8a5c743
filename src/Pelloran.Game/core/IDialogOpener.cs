namespace Pelloran.Core;

/// <summary>A dialog: shown once until the player answers, then dismissed.</summary>
public interface IDialogOpener<T>
{
    /// <summary>Shows the dialog; completes with the player's answer.</summary>
    Task<T> Show();

    /// <summary>Hides the dialog, cancels its pending work and destroys its object.</summary>
    void Dismiss();
}
