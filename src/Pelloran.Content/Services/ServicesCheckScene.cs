/*
 * Registers three scenes that share one Build and differ only in the Opener.What value passed to
 * it. Build sets up a camera, a ground plane and a DialogController, then adds an Opener. The
 * Opener's Start reads that value and shows the matching screen, so the dialog settings must be in
 * place before Start runs.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Services;

namespace Pelloran.Content;

/// <summary>
/// Check scenes that open one of the services' screens at once, to look at it in the window:
/// the ad-break offer, the rate-the-app prompt, or a rewarded video.
/// </summary>
public static class ServicesCheckScene
{
    public const string Offer = "ServicesCheck.Offer";
    public const string Review = "ServicesCheck.Review";
    public const string Video = "ServicesCheck.Video";

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Offer, s => Build(s, Opener.What.Offer));
        scenes.Register(Review, s => Build(s, Opener.What.Review));
        scenes.Register(Video, s => Build(s, Opener.What.Video));
    }

    private static void Build(Scene scene, Opener.What what)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = GameScene.CameraPosition;
        camera.Transform.LookAt(Vector3.Zero);
        var ground = new GameObject("Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveType.Plane;
        renderer.Material.Color = GameScene.Ground;
        ground.Transform.LocalScale = new Vector3(4, 1, 4);

        var dialogs = new GameObject("DialogController").AddComponent<DialogController>();
        // The offer and review dialogs are shown through this controller, so it gets its slots
        // before the opener exists.
        dialogs.SetSettings(GameScene.DialogSlots());
        // Open is assigned after AddComponent returns, so it can be read in Start but not in code
        // that runs during the add.
        new GameObject("Opener").AddComponent<Opener>().Open = what;
    }

    /// <summary>Opens the chosen screen once the scene runs.</summary>
    public sealed class Opener : Behaviour
    {
        public enum What { Offer, Review, Video }

        public What Open;

        protected override void Start()
        {
            switch (Open)
            {
                case What.Offer: DialogController.ShowDialog<bool, InterstitialDialog>(Dialog.DialogKind.Interstitial).Forget(); break;
                case What.Review: DialogController.ShowDialog<bool, ReviewDialog>(Dialog.DialogKind.Review).Forget(); break;
                // The video goes through AdManager, while the other two cases go through the
                // dialog controller and drop the task's result.
                case What.Video: AdManager.Instance.ShowReward(null, "check"); break;
            }
        }
    }
}
