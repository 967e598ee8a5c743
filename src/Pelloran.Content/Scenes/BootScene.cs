/*
 * Fills the boot scene with a camera, a loading screen, the startup controller and the sound
 * controller. The UI comes first because StartupController is handed the icon's rect as its
 * loading image. The notch is a child of that icon and so turns with it. Scenes that can open
 * without Boot make their own sound controller.
 */
using System.Numerics;
using Pelloran.App;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content;

/// <summary>The boot scene: a turning icon under the title while the services come up, and the sound controller.</summary>
public static class BootScene
{
    public const string Name = "Boot";
    public static readonly Color Background = Color.Hex("#1E2430");
    public static readonly Vector2 IconSize = new(120, 120);
    /// <summary>
    /// Has to match Background: the notch then reads as a gap cut into the white disc.
    /// </summary>
    public static readonly Color Notch = Color.Hex("#1E2430");
    public const float MinWaitTime = 1f;
    public const float ServiceTimeout = 10f;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().ClearColor = Background;

        var canvas = Ui.OverlayCanvas("BootUI");
        var icon = Ui.Rect("Loading", canvas.Transform, new Vector2(0.5f, 0.5f), IconSize);
        Ui.Image(icon, Color.White, raycastTarget: false).Round = true;
        // The dark notch is what shows the icon turning.
        var notch = Ui.Rect("Notch", icon.Transform, new Vector2(0.5f, 1f), new Vector2(28, 44), Vector2.Zero, new Vector2(0.5f, 1f));
        Ui.Image(notch, Notch, raycastTarget: false);
        // Centred 190 above the icon, its lower edge is at 120 and the icon's top at 60, which
        // leaves a gap of 60.
        var title = Ui.Rect("Title", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(800, 140), new Vector2(0, 190));
        Ui.Text(title, "Pelloran", 96, Color.White, bold: true);

        var startup = new GameObject("Startup").AddComponent<StartupController>();
        startup.LoadingImage = icon;
        startup.MinWaitTime = MinWaitTime;
        startup.ServiceTimeout = ServiceTimeout;

        var sound = new GameObject("SoundController").AddComponent<SoundController>();
        sound.SetClips(SoundTables.Music(), SoundTables.Effects());
    }
}
