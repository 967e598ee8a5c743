using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Content;

/// <summary>The services' dialogs in the registry: the ad break in slot 0, the rate-the-app prompt in slot 10.</summary>
public static class ServiceDialogs
{
    public static void Fill(DialogSettings?[] slots)
    {
        slots[(int)Dialog.DialogKind.Interstitial] = new DialogSettings(InterstitialDialogTemplate.Template);
        slots[(int)Dialog.DialogKind.Review] = new DialogSettings(ReviewDialogTemplate.Template);
    }

    /// <summary>The same dialogs by path, for a scene that loads them as resources.</summary>
    public static void Register()
    {
        Resources.Register(DialogSettings.ResourceFolder + InterstitialDialogTemplate.Name, new DialogSettings(InterstitialDialogTemplate.Template));
        Resources.Register(DialogSettings.ResourceFolder + ReviewDialogTemplate.Name, new DialogSettings(ReviewDialogTemplate.Template));
    }
}
