/*
 * Loads a playable scene with the player, a dialog controller and whatever the caller adds, and
 * gives tests shortcuts to drive it. The constructor hands the video outcome to the service game,
 * builds everything in one load callback and steps two frames, so a test starts with objects that
 * have already run. Drops take an unused pooled object, queue the angle and then call Drop inside
 * the game loop. Disposing the rig disposes the service game it wraps.
 */
using System.Numerics;
using Pelloran.Content;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Services;
using CharacterNavigator = Pelloran.Player.CharacterNavigator;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>
/// The shipped player's part (cameras, HUD, the stand-in ground with its drop pool) and the game's dialog
/// registry, the player at the origin facing +z, the stand-in video watched unless told otherwise.
/// </summary>
internal sealed class PickupRig : IDisposable
{
    public PickupRig(string outcome = "watch", Action<DialogSettings?[]>? slots = null, Action? build = null)
    {
        S = new ServiceGame(o => Assert.True(o.Set("ads.rewarded.outcome", outcome)));
        S.Hub.Rewarded.Readiness = RewardedReadiness.Always;
        S.Game.LoadScene(scene =>
        {
            Player = PlayerSceneContent.Build(scene);
            var registry = GameScene.DialogSlots();
            slots?.Invoke(registry);
            // The callback has edited the registry by now, so a caller can replace or empty a slot
            // before the controller receives it.
            new GameObject("DialogController").AddComponent<DialogController>().SetSettings(registry);
            build?.Invoke();
        });
        S.Step(2);
    }

    public ServiceGame S { get; }
    public GameTestHost Game => S.Game;
    public CharacterNavigator Player { get; private set; } = null!;

    public void Step(int frames = 1) => S.Step(frames);

    public VirtualCamera? Live => PlayerCamera.Brain?.ActiveVirtualCamera;

    /// <summary>
    /// True only when all three stops are set; false means that at least one is off.
    /// </summary>
    public bool Frozen => Player.MoveStop && Player.EquipStop && Player.AnimStop;

    /// <summary>A golden item of <paramref name="type"/> dropped worth <paramref name="coin"/>, its landing drawn at <paramref name="degrees"/>.</summary>
    public DropGoldenItem DropItem(int coin, int degrees, GoldenItemType type = GoldenItemType.Ingot)
    {
        var set = DropItemPool.GoldenItem!;
        var aliveness = set.Items.First(i => i.Kind == type && !i.Used);
        // The entry is picked from the set by kind, so it is marked used here by hand, or a second
        // call could pick it again.
        aliveness.Used = true;
        // Queued before Drop runs, so the value is waiting when the landing is drawn.
        ScriptedDraw.NextAngle(degrees);
        return Game.InLoop(() =>
        {
            var item = aliveness.GameObject.AddComponent<DropGoldenItem>();
            item.Drop(Player, coin);
            return item;
        });
    }

    public DropGoldenHammer DropHammer(int degrees)
    {
        var aliveness = DropItemPool.GetGoldenHammer()!;
        ScriptedDraw.NextAngle(degrees);
        return Game.InLoop(() =>
        {
            var hammer = aliveness.GameObject.AddComponent<DropGoldenHammer>();
            hammer.Drop(Player);
            return hammer;
        });
    }

    /// <summary>The dialog on screen, if any.</summary>
    public T? Shown<T>() where T : Component => EngineObject.FindObjectsByType<T>().FirstOrDefault();

    /// <summary>
    /// The path starts at the dialog's own object name, so part is relative to its Panel:
    /// "NoThanks" becomes "RewardScrapDialog/Root/Panel/NoThanks".
    /// </summary>
    public void Click(Component dialog, string part) => Game.Click(dialog.GameObject.Name + "/Root/Panel/" + part);

    public void StepUntil(Func<bool> condition, double seconds = 10)
    {
        // The limit counts unscaled time, so a slowed or stopped time scale cannot keep the loop
        // alive. A condition that already holds steps no frame.
        var end = Time.UnscaledElapsed + seconds;
        while (!condition())
        {
            Assert.True(Time.UnscaledElapsed < end, $"not reached in {seconds} s; errors: {string.Join(" | ", Game.Errors)}");
            Step();
        }
    }

    public static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    public void Dispose() => S.Dispose();
}
