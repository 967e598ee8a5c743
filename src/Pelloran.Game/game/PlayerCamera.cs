/*
 * Publishes one set of cameras through run-local statics while enabled, and switches virtual
 * cameras by deactivating the live one's object and activating the target's, which leaves the
 * blend to the brain. Both ChangeVcamTask overloads end in WaitThenComplete, whose task finishes
 * after the blend time; the timed one also installs a custom blend that is removed after that
 * wait. ChangeVcam wraps the untimed switch for routines.
 */
using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Publishes the camera brain, the cameras and the player's virtual cameras, and switches the live one.</summary>
public sealed class PlayerCamera : Behaviour
{
    internal CameraBrain? _brain;
    internal Camera? _main;
    internal Camera? _ui;
    internal VirtualCameraSet _vcamSet = new();

    private static readonly RunLocal<CameraBrain?> s_brain = new("PlayerCamera.Brain");

    public static CameraBrain? Brain { get => s_brain.Value; private set => s_brain.Value = value; }

    private static readonly RunLocal<Camera?> s_main = new("PlayerCamera.Main");
    public static Camera? Main { get => s_main.Value; private set => s_main.Value = value; }

    private static readonly RunLocal<Camera?> s_uI = new("PlayerCamera.UI");
    public static Camera? UI { get => s_uI.Value; private set => s_uI.Value = value; }

    private static readonly RunLocal<VirtualCameraSet?> s_vcam = new("PlayerCamera.Vcam");
    public static VirtualCameraSet? Vcam { get => s_vcam.Value; private set => s_vcam.Value = value; }

    protected override void OnEnable()
    {
        Brain = _brain;
        Main = _main;
        UI = _ui;
        Vcam = _vcamSet;
    }

    protected override void OnDisable()
    {
        Brain = null;
        Main = null;
        UI = null;
        Vcam = null;
    }

    /// <summary>Makes the camera live; completes after the brain's default blend time.</summary>
    public static Task ChangeVcamTask(VirtualCamera? camera)
    {
        // A null camera changes nothing and counts as done at once, so callers may pass a camera
        // that is not set.
        if (camera is null) return Task.CompletedTask;
        var brain = Brain;
        var live = brain?.ActiveVirtualCamera;
        if (live is not null) live.GameObject.SetActive(false);
        camera.GameObject.SetActive(true);
        // Without a brain the wait is 0 seconds. The null brain argument tells WaitThenComplete to
        // leave custom blends alone.
        return WaitThenComplete(brain?.DefaultBlend.Time ?? 0f, null);
    }

    /// <summary>Makes the camera live with a blend of its own for this one switch.</summary>
    public static Task ChangeVcamTask(VirtualCamera? camera, float time, CameraBlendStyle style)
    {
        if (camera is null) return Task.CompletedTask;
        var brain = Brain;
        var live = brain?.ActiveVirtualCamera;
        CameraBlendSettings? settings = null;
        if (brain is not null)
        {
            // With no live camera the blend comes from any camera, so the switch still blends.
            settings = new CameraBlendSettings();
            // The entry is keyed by camera names: with A live, switching to B for 2 seconds adds a
            // blend from A to B lasting 2. It is set before the objects are switched, so the brain
            // has it when the live camera changes.
            settings.Blends.Add(new CustomCameraBlend(live?.Name ?? CameraBlendSettings.AnyCamera, camera.Name, new CameraBlend(style, time)));
            brain.CustomBlends = settings;
        }
        if (live is not null) live.GameObject.SetActive(false);
        camera.GameObject.SetActive(true);
        return WaitThenComplete(time, brain);
    }

    /// <summary>A routine that switches and waits until the switch completes.</summary>
    public static IEnumerator ChangeVcam(VirtualCamera? camera)
    {
        var task = ChangeVcamTask(camera);
        while (!task.IsCompleted) yield return null;
    }

    /// <summary>
    /// With no set published this passes null, and the routine ends without waiting.
    /// </summary>
    public static IEnumerator ChangeDefaultVcam() => ChangeVcam(Vcam?.Default);

    /// <summary>
    /// Returns a task of its own instead of Run's, so callers see only completion, never a failure
    /// of the delay.
    /// </summary>
    private static Task WaitThenComplete(float seconds, CameraBrain? timedBrain)
    {
        var done = new CompletionSource();
        Run().Forget();
        return done.Task;

        async Task Run()
        {
            try
            {
                await GameTask.Delay(seconds);
                // The brain may have been destroyed during the delay, so it is checked again
                // before its blends are cleared.
                if (timedBrain is not null && timedBrain.IsAlive() && timedBrain.CustomBlends is { } custom)
                {
                    custom.Blends.Clear();
                    timedBrain.CustomBlends = null;
                }
            }
            finally
            {
                // Set in finally because ChangeVcam loops until the task completes; a delay that
                // throws would otherwise keep it waiting forever.
                done.TrySetResult();
            }
        }
    }

    /// <summary>The player's four virtual cameras.</summary>
    public sealed class VirtualCameraSet
    {
        public VirtualCamera? Default { get; init; }
        public VirtualCamera? BridgeZoom { get; init; }
        public VirtualCamera? RewardZoom { get; init; }
        public VirtualCamera? Bridge { get; init; }
    }
}
