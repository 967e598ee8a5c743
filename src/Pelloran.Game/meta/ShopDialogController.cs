using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>Opens the shop dialog; until the shop arrives it logs the request and completes.</summary>
public static class ShopDialogController
{
    /// <summary>Whether the shop dialog is open; the dialog sets it while it shows.</summary>
    public static bool IsShowing { get; internal set; }

    public static Task Show(Shop.DialogKind kind)
    {
        Log.Info($"shop dialog requested on its {kind} page");
        return Task.CompletedTask;
    }
}
