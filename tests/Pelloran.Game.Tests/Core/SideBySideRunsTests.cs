using System.Numerics;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Core;

/// <summary>Two games run at once on two threads of one process, each with its own host, and neither sees the other.</summary>
public class SideBySideRunsTests
{
    private sealed record Seen(
        string SavePath, DateTime WallNow, int FrameCount, bool PointerHeld, Vector2 Pointer, int Coin, bool Reserved,
        bool ArrowHidden, SoundController? Sound, SaveFile? Save, SaveFile OwnSave, WallClock? Wall, EngineHost Host, string[] Errors);

    private static GameTestHost BootToGame(DateTime startUtc)
    {
        var game = new GameTestHost(startUtc: startUtc, services: o =>
        {
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            o.Analytics.Delay = 0;
            o.Analytics.WorkerThread = false;
        });
        ContentRoot.Install(game.Host, headless: true);
        game.Host.Scenes.LoadSceneNow(BootScene.Name);
        game.StepSeconds(1.5);
        return game;
    }

    // Boots, then writes this run's values while the other run writes its own, then reads everything back once
    // both have written: a value shared between the runs would show the other's.
    private static Seen Run(Barrier both, DateTime start, int coin, bool reserve, int frames, Vector2? click)
    {
        using var game = BootToGame(start);
        both.SignalAndWait();
        DataStore.PlayerData.Coin = coin;
        DialogController.Reservated = reserve;
        TutorialController.HideArrow = reserve;
        if (click is { } at) game.Pointer.Click(at);
        game.Step(frames);
        both.SignalAndWait();
        var seen = new Seen(game.SavePath, WallClock.Current!.UtcNow, Time.FrameCount, Input.PointerHeld, Input.PointerPosition,
            DataStore.PlayerData.Coin, DialogController.Reservated, TutorialController.HideArrow, SoundController.Instance,
            Stores.Save, game.Save, WallClock.Current, EngineHost.Current!, game.Errors.ToArray());
        both.SignalAndWait();   // neither run ends before the other has read
        return seen;
    }

    [Fact]
    public void Two_games_on_two_threads_keep_their_own_clock_save_input_and_singletons()
    {
        using var both = new Barrier(2);
        Seen? first = null, second = null;
        Exception? failure = null;
        Thread Start(Func<Seen> run, Action<Seen> keep) => new(() =>
        {
            try { keep(run()); }
            catch (Exception ex) { failure ??= ex; both.RemoveParticipant(); }
        });
        var a = Start(() => Run(both, new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc), 111, true, 1, new Vector2(40, 50)), s => first = s);
        var b = Start(() => Run(both, new DateTime(2031, 7, 20, 18, 0, 0, DateTimeKind.Utc), 222, false, 7, null), s => second = s);
        a.Start(); b.Start();
        Assert.True(a.Join(TimeSpan.FromMinutes(2)) && b.Join(TimeSpan.FromMinutes(2)), "a run hung");
        if (failure is not null) throw new Xunit.Sdk.XunitException($"a run failed: {failure}");
        Assert.NotNull(first); Assert.NotNull(second);

        Assert.NotSame(first.Host, second.Host);
        Assert.NotEqual(Path.GetDirectoryName(first.SavePath), Path.GetDirectoryName(second.SavePath));
        Assert.Same(first.OwnSave, first.Save);   // the game reads its own store through Stores
        Assert.Same(second.OwnSave, second.Save);
        Assert.NotSame(first.Save, second.Save);
        Assert.NotSame(first.Wall, second.Wall);
        Assert.Equal((2026, 2031), (first.WallNow.Year, second.WallNow.Year));
        Assert.Equal(6, second.FrameCount - first.FrameCount);   // the same boot, then 1 and 7 more frames
        Assert.Equal((true, new Vector2(40, 50)), (first.PointerHeld, first.Pointer));
        Assert.Equal((false, Vector2.Zero), (second.PointerHeld, second.Pointer));
        Assert.Equal((111, true, true), (first.Coin, first.Reserved, first.ArrowHidden));
        Assert.Equal((222, false, false), (second.Coin, second.Reserved, second.ArrowHidden));
        Assert.NotNull(first.Sound);
        Assert.NotNull(second.Sound);
        Assert.NotSame(first.Sound, second.Sound);
        Assert.Empty(first.Errors);
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void A_thread_outside_any_run_reads_none_and_the_error_names_what_it_read()
    {
        using var game = new GameTestHost();
        game.Step();
        Exception? time = null, coin = null;
        var t = new Thread(() =>
        {
            time = Record.Exception(() => Time.DeltaTime);
            coin = Record.Exception(() => DataStore.PlayerData);
        });
        t.UnsafeStart();   // carries nothing of the test's flow, as the engine's own workers do
        t.Join();
        Assert.Contains("Time.DeltaTime", Assert.IsType<InvalidOperationException>(time).Message);
        Assert.Contains("DataStore", Assert.IsType<InvalidOperationException>(coin).Message);
        Assert.Equal(1, Time.FrameCount);   // the test's own thread still reads its game
    }
}
