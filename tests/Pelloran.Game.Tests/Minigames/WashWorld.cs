/*
 * Sets up a playable world for the wash tests on top of ServiceGame, with the shipped player,
 * dialogs, sound and a scripted pointer. The constructor configures the services, replaces the
 * input source, builds the scene and steps two frames, so a test starts with everything running.
 * Tests then move time with the Step methods and read results from the service log, the mission
 * data and the audio. The game clock, the mission store and the cameras are static, so the static
 * helpers refer to whichever world is current.
 */
using System.Numerics;
using Pelloran.Content;
using Pelloran.Content.Player;

using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Game.Tests.Services;
using Pelloran.Player;
using Pelloran.Services;
using CharacterNavigator = Pelloran.Player.CharacterNavigator;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>
/// The shipped player (cameras, HUD, stand-in ground), the sound controller and a scripted pointer, with the
/// haptics stand-in switched on so taps reach the service log.
/// </summary>
internal sealed class WashWorld : IDisposable
{
    /// <summary>An ad break that is always due; it records its start times and ends when the test calls <see cref="Pending"/>.</summary>
    public sealed class DueBreak : CharacterInterstitial
    {
        public Action? Pending;
        public readonly List<double> Opened = new();
        public override bool CanShowInterstitial() => true;
        public override void StartInterstitial(Action? callback)
        {
            Opened.Add(Time.Elapsed);
            Pending = callback;
        }
    }

    public DueBreak? Break { get; private set; }

    /// <summary>
    /// The build callback runs last in the scene load, when the player, dialogs and sound
    /// controller already exist and can be used by what it adds.
    /// </summary>
    public WashWorld(Action? build = null, Action<Engine.Services.Hub.ServiceOptions>? services = null, double? frameDelta = null, bool adBreakDue = false)
    {
        S = new ServiceGame(o =>
        {
            Assert.True(o.Set("haptics.supported", "true"));
            // Runs after the haptics option is set, so a caller can still override it.
            services?.Invoke(o);
        }, frameDelta: frameDelta);
        Pointer = new DragPointer(Game.Host.InputSource);
        Game.Host.InputSource = Pointer;
        S.Game.LoadScene(scene =>
        {
            Player = PlayerSceneContent.Build(scene);
            if (adBreakDue)
            {
                // DueBreak derives from CharacterInterstitial, so the shipped component is removed
                // first; otherwise a lookup by the base type could find the wrong one.
                EngineObject.Destroy(Player.GetComponent<CharacterInterstitial>());
                Break = Player.GameObject.AddComponent<DueBreak>();
            }
            new GameObject("DialogController").AddComponent<DialogController>().SetSettings(GameScene.DialogSlots());
            new GameObject("SoundController").AddComponent<SoundController>().SetClips(SoundTables.Music(), SoundTables.Effects());
            build?.Invoke();
        });
        S.Step(2);
    }

    public ServiceGame S { get; }
    public GameTestHost Game => S.Game;
    public DragPointer Pointer { get; }
    public CharacterNavigator Player { get; private set; } = null!;

    public void Step(int frames = 1) => S.Step(frames);
    public void StepSeconds(double seconds) => Game.StepSeconds(seconds);

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. The limit
    /// runs on unscaled time and still expires when the game's time scale is zero.
    /// </summary>
    public void StepUntil(Func<bool> condition, double seconds = 20)
    {
        var end = Time.UnscaledElapsed + seconds;
        while (!condition())
        {
            Assert.True(Time.UnscaledElapsed < end, $"not reached in {seconds} s; errors: {string.Join(" | ", Game.Errors)}");
            Step();
        }
    }

    /// <summary>Where a world point shows on screen under the live camera.</summary>
    public static Vector2 OnScreen(Vector3 world)
    {
        // Falls back to the engine's main camera when the player camera is not set. Depth is
        // dropped, so a point behind the camera cannot be told from one in front.
        var p = (PlayerCamera.Main ?? Camera.Main)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public int Taps(int mark = 0) => S.Since(mark, "haptics", "tap").Count;

    /// <summary>
    /// Flattens the parameters of the completion events into one sequence, so a test can look for a
    /// value without knowing which event carried it.
    /// </summary>
    public IEnumerable<string> Completed(int mark = 0) =>
        S.Events(mark).Where(e => e.Name == "minigame_completed").SelectMany(e => e.Params);

    public static void SeedMissions(params MissionType[] types)
    {
        foreach (var t in types) DataStore.MissionData.AddMission(t);
    }

    /// <summary>
    /// Returns -1 when no such mission exists, which keeps it distinct from a mission with a count
    /// of 0.
    /// </summary>
    public static int Count(MissionType type) => DataStore.MissionData.Find(type)?.Count ?? -1;

    public bool LoopPlaying => Game.Audio.PlayingClips.Any(c => c.Contains("Washer", StringComparison.Ordinal) || c.Contains("WaterCannon", StringComparison.Ordinal));

    public void Dispose() => S.Dispose();
}
