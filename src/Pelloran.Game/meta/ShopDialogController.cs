using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>
/// The one entry to the shop dialog. The dialog is made from the "ShopDialog" resource on first use, by
/// whichever reader comes first, and again after its scene has destroyed it.
/// </summary>
public sealed class ShopDialogController
{
    public const string ResourcePath = "ShopDialog";

    private static readonly RunLocal<ShopDialogController> s_instance = new("ShopDialogController.Instance", static () => new ShopDialogController());

    public static ShopDialogController Instance => s_instance.Value;

    private IShopDialogContainer? _dialogContainer;
    private bool _missingReported;

    private ShopDialogController() { }

    /// <summary>The dialog, made when there is none alive; null only when the resource is missing.</summary>
    public IShopDialogContainer? DalogContainer
    {
        get
        {
            if (_dialogContainer is { IsVanished: false } alive) return alive;
            _dialogContainer = null;
            var template = Resources.Load<Template>(ResourcePath);
            var dialog = template is null ? null : EngineObject.Instantiate(template).GetComponent<ShopDialog>();
            if (dialog is null)
            {
                // Read on every stay step of a yard: name the fault once.
                if (!_missingReported) Log.Error($"resource \"{ResourcePath}\" is missing or holds no ShopDialog: the shop cannot open");
                _missingReported = true;
                return null;
            }
            _dialogContainer = dialog;
            return dialog;
        }
    }

    /// <summary>Whether a page of the shop dialog is open.</summary>
    public static bool IsShowing => Instance.DalogContainer is { IsShowing: true };

    /// <summary>
    /// Reserves the dialogs at once (without looking at the reservation first) and opens the page of
    /// <paramref name="kind"/>; completes once it has closed, or once a newer show has taken over.
    /// </summary>
    public static Task Show(Shop.DialogKind kind)
    {
        DialogController.Reservated = true;
        return Instance.ShowFlow(kind);
    }

    private async Task ShowFlow(Shop.DialogKind kind)
    {
        var dialog = DalogContainer;
        if (dialog is null)
        {
            DialogController.Reservated = false;
            if (PlayerAccsessor.Player is { } player && player.IsAlive()) player.CancelControl = false;
            return;
        }
        if (dialog.IsShowing)
        {
            await dialog.Dismiss().SuppressCancellation();
            dialog.CancellationSource?.Cancel();
        }
        // Cancelling the old source and installing ours happen with no await between them, so the
        // interrupted show always sees that it was taken over.
        var source = new CancellationTokenSource();
        dialog.CancellationSource = source;
        try
        {
            await dialog.Show(kind);
        }
        catch (OperationCanceledException)
        {
            Log.Info("キャンセル");
        }
        if (ReferenceEquals(dialog.CancellationSource, source)) DialogController.Reservated = false;
    }
}
