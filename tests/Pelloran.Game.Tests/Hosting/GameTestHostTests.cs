/*
 * Exercises the engine's test host through GameBoots: simulated input, the wall clock, saves,
 * strict error handling, boot failures, async flows and faults left unobserved. Most tests boot
 * the empty scene, add a probe object by hand, step frames and then compare what the probe
 * recorded with the frame counter. Frames run at 60 per second of unscaled time, so durations turn
 * directly into frame counts. The booted host sets process-wide entry points such as the wall
 * clock and the app services, and ending it normally deletes its data folder.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Testing;

namespace Pelloran.Game.Tests.Hosting;

/// <summary>Records what a player's finger and the app events did.</summary>
public sealed class PlayerProbe : Behaviour
{
    /// <summary>
    /// Gets one entry for each frame in which the pointer is down, so its length is the press
    /// duration in frames.
    /// </summary>
    public readonly List<Vector2> Held = new();
    public Vector2? DownAt, UpAt;
    public int DownFrame, UpFrame;

    protected override void Update()
    {
        // Frame numbers are stored with the positions so that a test can check how far apart press
        // and release were. The release frame sets UpAt but adds nothing to Held.
        if (Input.PointerDown) { DownAt = Input.PointerPosition; DownFrame = Time.FrameCount; }
        if (Input.PointerHeld) Held.Add(Input.PointerPosition);
        if (Input.PointerUp) { UpAt = Input.PointerPosition; UpFrame = Time.FrameCount; }
    }

    // Stores when the player left, as the game does for away-time rewards.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Stores.RequireSave().Save("away_since", WallClock.Current!.UnixSeconds);
    }
}

public class GameTestHostTests
{
    [Fact]
    public void Boots_the_empty_scene_and_drives_a_drag_a_wall_clock_jump_and_a_focus_loss()
    {
        using var game = GameBoots.Boot(GameBoots.EmptyScene);
        Assert.Equal(GameBoots.EmptyScene, game.Host.Scenes.ActiveScene.Name);
        var probe = new GameObject("probe").AddComponent<PlayerProbe>();

        // Half a second at 60 frames a second is 30 moves after the press frame. With the press on
        // frame n, the pointer is held on n to n + 30 and released on n + 31.
        game.Drag(new Vector2(100, 100), new Vector2(400, 700), 0.5);
        Assert.Equal(new Vector2(100, 100), probe.DownAt);
        Assert.Equal(new Vector2(400, 700), probe.Held[^1]);
        Assert.Equal(31, probe.Held.Count);                     // the press frame and 30 frames of movement
        Assert.Equal(probe.DownFrame + 31, probe.UpFrame);
        for (var i = 1; i < probe.Held.Count; i++) Assert.True(probe.Held[i].Y > probe.Held[i - 1].Y, "the drag moves every frame");

        // The wall clock follows unscaled game time from its default start. After the jump, 60
        // frames add one more second, which gives start + 3 h + 1 s; the millisecond of tolerance
        // absorbs rounding.
        var start = game.Wall.UtcNow;
        Assert.Equal(GameTestOptions.DefaultWallStart.AddSeconds(Time.UnscaledElapsed), start, TimeSpan.FromMilliseconds(1));
        game.AdvanceWall(TimeSpan.FromHours(3));
        game.Step(60);
        Assert.Equal(start + TimeSpan.FromHours(3) + TimeSpan.FromSeconds(1), game.Wall.UtcNow, TimeSpan.FromMilliseconds(1));

        // Nothing has written the key before the focus loss, so its later presence can come only
        // from the probe's handler.
        Assert.False(game.ReadSave().ContainsKey("away_since"));
        game.SendFocus(false);
        // Focus loss flushes at once: the value is on disk without waiting for the end of a frame.
        Assert.Equal(game.Wall.UnixSeconds, (long)game.ReadSave()["away_since"]!);
    }

    [Fact]
    public void Boot_gives_a_fresh_folder_a_seed_and_a_wall_start_and_cleans_up_after_a_pass()
    {
        string folder;
        int first;
        using (var game = GameBoots.Boot(GameBoots.EmptyScene))
        {
            folder = game.DataFolder;
            Assert.Empty(Directory.GetFiles(folder, "PelloranData.json"));
            Assert.Equal(GameTestOptions.DefaultSeed, game.Random.Seed);
            // The roll is taken at the same point after both boots, since an extra draw before
            // either one would shift the sequence and break the comparison at the end.
            first = game.Random.Range(0, 1_000_000);
            Assert.Same(game.Random, AppServices.Random);
            Assert.Same(game.Wall, WallClock.Current);
            Assert.Contains(game.Infos, l => l.Contains($"seed {GameTestOptions.DefaultSeed}"));
        }
        Assert.False(Directory.Exists(folder));
        using var again = GameBoots.Boot(GameBoots.EmptyScene);
        Assert.NotEqual(folder, again.DataFolder);
        Assert.Equal(first, again.Random.Range(0, 1_000_000));   // same seed, same rolls
    }

    private sealed class Complainer : Behaviour
    {
        /// <summary>
        /// Logs one error per frame, which makes the error count equal the number of steps.
        /// </summary>
        protected override void Update() => Log.Error("something broke");
    }

    [Fact]
    public void Strict_mode_fails_on_a_logged_error_unless_it_is_allowed_and_keeps_the_folder()
    {
        string folder;
        using (var game = GameBoots.Boot(GameBoots.EmptyScene))
        {
            folder = game.DataFolder;
            new GameObject("c").AddComponent<Complainer>();
            // Strict mode raises the failure out of the step in which the error was logged, not at
            // the end of the run.
            var failure = Assert.Throws<GameTestFailure>(() => game.Step());
            Assert.Contains("something broke", failure.Message);
        }
        Assert.True(Directory.Exists(folder), "a failed test keeps its data folder");
        // The failed run leaves its folder on disk, so the test has to remove it itself.
        Directory.Delete(folder, true);

        using var lenient = GameBoots.Boot(GameBoots.EmptyScene);
        // Allowing the text stops it from failing the step, but the errors are still recorded:
        // three steps, three entries.
        lenient.AllowError("something broke");
        new GameObject("c").AddComponent<Complainer>();
        lenient.Step(3);
        Assert.Equal(3, lenient.Errors.Count());
    }

    [Fact]
    public void RunUntil_names_the_condition_when_it_times_out_and_RunFor_counts_unscaled_time()
    {
        using var game = GameBoots.Boot(GameBoots.EmptyScene);
        // At a time scale of 0 scaled time stands still, so RunFor would not end if it counted
        // that. Two unscaled seconds are 120 frames, and the one-second timeout below adds 60,
        // giving 180.
        Time.TimeScale = 0;
        game.RunFor(2);
        Assert.Equal(120, Time.FrameCount);
        var ready = false;
        var failure = Assert.Throws<GameTestFailure>(() => game.RunUntil(() => ready, timeoutSeconds: 1));
        // The message quotes the source text of the condition, so renaming the local ready means
        // changing this string too.
        Assert.Contains("() => ready", failure.Message);
        Assert.Equal(180, Time.FrameCount);
        game.KeepDataFolder();
        Directory.Delete(game.DataFolder, true);
    }

    [Fact]
    public void Tap_and_keys_show_for_one_frame_each()
    {
        using var game = GameBoots.Boot(GameBoots.EmptyScene);
        var probe = new GameObject("probe").AddComponent<PlayerProbe>();
        // A tap is pressed on one frame and released on the next, which leaves a single held
        // entry.
        game.Tap(new Vector2(10, 20));
        Assert.Equal(probe.DownFrame + 1, probe.UpFrame);
        Assert.Single(probe.Held);

        var seen = new List<string>();
        // The callback reads the keys once per frame in the input phase. One "held" entry means
        // that the key no longer counts as held on the frame that reports its release.
        game.Host.Register(FramePhase.Input, () =>
        {
            if (Input.GetKeyDown(Key.Escape)) seen.Add("down");
            if (Input.GetKey(Key.Escape)) seen.Add("held");
            if (Input.GetKeyUp(Key.Escape)) seen.Add("up");
        });
        game.PressKey(Key.Escape);
        game.Step();
        Assert.Equal(new[] { "down", "held", "up" }, seen);
    }

    [Fact]
    public void SendQuit_runs_the_quit_sequence_and_flushes()
    {
        using var game = GameBoots.Boot(GameBoots.EmptyScene);
        // The probe is needed for its focus handler, which writes away_since when the quit raises
        // a focus loss.
        new GameObject("probe").AddComponent<PlayerProbe>();
        game.Save.Save("coins", 12);
        game.SendQuit();
        Assert.True(game.Host.HasQuit);
        Assert.Equal(12, (int)game.ReadSave()["coins"]!);
        Assert.True(game.ReadSave().ContainsKey("away_since"));   // the quit raised focus loss first
        Assert.Contains(game.Infos, l => l.Contains("quit: final flush done"));
    }
}

public class GameBootTests
{
    [Fact]
    public void An_unknown_scene_stops_the_boot_naming_the_known_ones()
    {
        var ex = Assert.Throws<BootException>(() => GameBoots.Boot("NoSuchScene"));
        Assert.Contains("NoSuchScene", ex.Message);
        Assert.Contains(GameBoots.EmptyScene, ex.Message);
        Assert.Null(EngineHost.Current);   // a failed boot leaves nothing behind
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_naming_it()
    {
        // A plain file sits where the parent folder would have to be, so no directory can be
        // created beneath it. The random suffix keeps parallel runs from meeting on the same path.
        var blocker = Path.Combine(Path.GetTempPath(), "pelloran-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file, not a folder");
        try
        {
            var folder = Path.Combine(blocker, "data");
            var ex = Assert.Throws<DataFolderException>(() => GameBoot.Start(new BootOptions { DataFolder = folder }));
            Assert.Equal(folder, ex.Folder);
            Assert.Contains(folder, ex.Message);
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void The_boot_writes_the_log_file_and_an_async_flow_runs_on_the_loop()
    {
        using var game = GameBoots.Boot(GameBoots.EmptyScene);
        var steps = new List<string>();
        async Task Flow()
        {
            steps.Add($"start@{Time.FrameCount}");
            await GameTask.Delay(0.5);
            steps.Add($"after delay@{Time.FrameCount}");
            await GameTask.WaitUntil(() => Input.PointerDown);
            steps.Add($"tapped@{Time.FrameCount}");
        }
        // The flow runs synchronously up to its first await, so its start is recorded on frame 0,
        // before any step. The delay of 0.5 s ends on frame 30, RunFor(1) reaches frame 60, and
        // the tap presses on frame 61, which satisfies the wait.
        var flow = Flow();
        game.RunFor(1);
        game.Tap(new Vector2(5, 5));
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(new[] { "start@0", "after delay@30", "tapped@61" }, steps);
        Assert.Contains("boot:", File.ReadAllText(Path.Combine(game.DataFolder, AppDefaults.LogFileName)));
    }
}

// The collector and its finalizer thread serve the whole process: a fault left by a test running alongside
// would be taken for this one's.
[Collection(WholeProcessCollection.Name)]
public class UnobservedFaultTests
{
    [Fact]
    public void A_fault_nobody_awaited_fails_a_test_that_listens_for_them()
    {
        // There is no using here because the dispose itself is expected to throw, and the
        // assertion has to make that call.
        var game = GameBoots.Boot(GameBoots.Options(GameBoots.EmptyScene).With(unobservedFaults: true));
        LeaveFaultBehind();
        Assert.Throws<GameTestFailure>(() => game.Dispose());
    }

    /// <summary>
    /// Kept out of line so that no reference to the faulted task lingers in the caller's frame. The
    /// collector can then finalize the task, which is what raises the unobserved fault.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LeaveFaultBehind() => _ = Task.FromException(new InvalidOperationException("lost fault")).Status;
}
