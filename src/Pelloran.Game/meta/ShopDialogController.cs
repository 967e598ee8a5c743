using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>Opens the shop dialog; until the shop arrives it logs the request and completes.</summary>
public static class ShopDialogController
{
    public static bool IsShowing => false;

    public static Task Show(Shop.DialogKind kind)
    {
        Log.Info($"shop dialog requested on its {kind} page");
        return Task.CompletedTask;
    }
}
