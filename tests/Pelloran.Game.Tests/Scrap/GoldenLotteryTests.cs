/*
 * Checks the golden item and golden hammer lotteries through the static members of their timers.
 * Load puts both timers on one object in a fresh host, a test sets the debug flags, the player's
 * level and the next scripted number, and a draw is then judged by its answer and by LastDropTime,
 * the seconds of cooldown left. The statics reflect the timers that Load created, so Load has to
 * run before a draw; the asset test builds its own host instead.
 */
using Pelloran.App;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Scrap;

public sealed class GoldenLotteryTests : IDisposable
{
    private GameTestHost _game = null!;
    private GoldenItemTimer _timer = null!;
    private GoldenHammerTimer _hammer = null!;

    /// <summary>
    /// The null check covers a test that fails before a host was assigned.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Without arguments the item lottery gets level 10, 120 s and 1 percent, and the hammer
    /// lottery level 13, 120 s and 5 percent, so a test passes only the values it depends on.
    /// </summary>
    private void Load(bool debugBuild = true, GoldenItemSettings? item = null, GoldenHammerSettings? hammer = null, bool services = false)
    {
        _game = services
            ? new GameTestHost(services: o => { o.Publisher.InitDelay = 0; o.Publisher.AdServiceInitDelay = 0; }, debugBuild: debugBuild)
            : new GameTestHost(debugBuild: debugBuild);
        _game.LoadScene(_ =>
        {
            var go = new GameObject("Timers");
            _timer = go.AddComponent<GoldenItemTimer>();
            _timer.Setup(item ?? new GoldenItemSettings(10, 120, 1));
            _hammer = go.AddComponent<GoldenHammerTimer>();
            _hammer.Setup(hammer ?? new GoldenHammerSettings(13, 120, 5));
        });
        _game.Step();
    }

    /// <summary>
    /// Starts a cooldown by a win forced through the debug flag, which needs a debug build. The
    /// draw spends the flag, so it must be set again before another forced win.
    /// </summary>
    private static void Cooldown()
    {
        DataStore.Debug.GoldenItemDrop = true;
        Assert.True(GoldenItemTimer.DrawLots());
    }

    /// <summary>
    /// The rate is a percentage and r counts in hundredths of a percent: 2.5 gives a threshold of
    /// 250, so 249 wins and 250 loses. The 0.29 rows pin a threshold of exactly 29, where a
    /// careless float product could fall to 28. 0.009 gives 0.9, which counts as 0, so even r = 0
    /// loses.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool, float, int, bool> Draws => new()
    {
        // case, debug build, debug flag, level, cooling down, rate, r, wins
        { "flag wins below the level, in a cooldown, against the chance", true, true, 1, true, 0f, 9999, true },
        { "flag ignored in a release build", false, true, 20, false, 1f, 9999, false },
        { "below the level", true, false, 9, false, 100f, 0, false },
        { "at the level", true, false, 10, false, 100f, 0, true },
        { "cooling down", true, false, 20, true, 100f, 0, false },
        { "2.5 wins at 249", true, false, 20, false, 2.5f, 249, true },
        { "2.5 loses at 250", true, false, 20, false, 2.5f, 250, false },
        { "0.29 wins at 28", true, false, 20, false, 0.29f, 28, true },
        { "0.29 loses at 29", true, false, 20, false, 0.29f, 29, false },
        { "0.01 wins at 0", true, false, 20, false, 0.01f, 0, true },
        { "0.01 loses at 1", true, false, 20, false, 0.01f, 1, false },
        { "0.009 never wins", true, false, 20, false, 0.009f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_wins_by_flag_or_by_level_cooldown_and_chance(string name, bool debugBuild, bool flag, int lv, bool coolingDown, float rate, int r, bool wins)
    {
        _ = name;
        Load(debugBuild, new GoldenItemSettings(10, 120, rate));
        // The stored count is one below the level: the row at level 10 stores 9 and already meets
        // a required level of 10.
        DataStore.PlayerData.LvCount = lv - 1;
        if (coolingDown)
        {
            var release = !debugBuild;
            Assert.False(release, "a cooldown is started through the flag, which needs a debug build");
            Cooldown();
            // One frame takes the cooldown just below 120, so a win that restarts it at 120 can be
            // told from a loss that leaves it alone.
            _game.Step();
        }
        var before = GoldenItemTimer.LastDropTime;
        DataStore.Debug.GoldenItemDrop = flag;
        ScriptedDraw.Next(r);

        Assert.Equal(wins, GoldenItemTimer.DrawLots());

        Assert.Equal(wins ? 120f : before, GoldenItemTimer.LastDropTime);
        // The flag is spent only where it counts, and never written.
        Assert.Equal(flag && !debugBuild, DataStore.Debug.GoldenItemDrop);
        _game.Step();
        Assert.False(_game.Save.HasKey("DebugData"));
    }

    [Fact]
    public void The_cooldown_falls_in_scaled_time_to_exactly_zero_and_starts_again_after_a_disable()
    {
        Load();
        Cooldown();
        Time.TimeScale = 2f;
        _game.Step(60);
        // Sixty frames are one real second, which at double speed takes two seconds off the 120.
        Assert.Equal(120f - 2f, GoldenItemTimer.LastDropTime, 2);
        Time.TimeScale = 1f;
        _game.StepSeconds(117.5);
        Assert.True(GoldenItemTimer.LastDropTime > 0);
        _game.StepSeconds(1);
        // About half a second was left before this last second, so an exact zero shows that the
        // countdown stops there and does not go negative.
        Assert.Equal(0f, GoldenItemTimer.LastDropTime);

        Cooldown();
        _timer.Enabled = false;
        Assert.Equal(0f, GoldenItemTimer.LastDropTime);
        // Disabled, the lottery has no asset.
        Assert.Null(GoldenItemTimer.Settings);
        Assert.Equal((10, 120f, 1f), (GoldenItemTimer.LV, GoldenItemTimer.Interval, GoldenItemTimer.Rate));
        _timer.Enabled = true;
        Assert.Equal(0f, GoldenItemTimer.LastDropTime);
        Cooldown();
        _game.Step(60);
        Assert.Equal(119f, GoldenItemTimer.LastDropTime, 2);
    }

    [Fact]
    public void The_debug_reload_ends_a_cooldown()
    {
        Load(services: true, item: new GoldenItemSettings(10, 50, 1));
        Cooldown();
        _game.Step(30);
        _game.InLoop(() => new GameObject("AppDebugOptions").AddComponent<AppDebugOptions>());
        _game.Step();
        // Thirty frames take only half a second off the 50, so nothing but the reload can have
        // brought the cooldown down to zero.
        Assert.True(GoldenItemTimer.LastDropTime <= 0, $"cooldown left {GoldenItemTimer.LastDropTime}");
    }

    [Fact]
    public void The_hammer_lottery_wins_only_by_its_flag_and_has_its_own_values()
    {
        Load(hammer: GoldenAssets.LoadHammer());
        Assert.Equal((13, 120f, 5f), (GoldenHammerTimer.LV, GoldenHammerTimer.Interval, GoldenHammerTimer.Rate));
        DataStore.PlayerData.LvCount = 40;
        // At 5 percent the item lottery's rule would win for r below 500, so losing at 0, 1 and 2
        // shows that the hammer's chance is not used for a win.
        for (var r = 0; r < 3; r++)
        {
            ScriptedDraw.Next(r);
            Assert.False(GoldenHammerTimer.DrawLots());
        }
        DataStore.Debug.GoldenItemDrop = true;
        Assert.False(GoldenHammerTimer.DrawLots());
        DataStore.Debug.GoldenHammerDrop = true;
        Assert.True(GoldenHammerTimer.DrawLots());
        Assert.False(DataStore.Debug.GoldenHammerDrop);
        Assert.Equal(120f, GoldenHammerTimer.LastDropTime);

        _hammer.Enabled = false;
        // The first value drops from the asset's 13 to 10, which shows that a disabled timer
        // answers with fallback values.
        Assert.Equal((10, 120f, 5f), (GoldenHammerTimer.LV, GoldenHammerTimer.Interval, GoldenHammerTimer.Rate));
    }

    /// <summary>
    /// Null stands for no file at all; the other text is JSON that is cut off and has a word where
    /// a number belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"_lv\": \"ten\" ")]
    public void A_missing_or_malformed_asset_is_named_and_leaves_the_values_for_no_asset(string? text)
    {
        _game = new GameTestHost();
        var folder = Path.Combine(_game.Folder, "content");
        Directory.CreateDirectory(Path.Combine(folder, "settings"));
        if (text is not null) File.WriteAllText(Path.Combine(folder, GoldenAssets.ItemFile), text);

        Assert.Null(GoldenAssets.LoadItem(folder));
        Assert.Contains(_game.Warnings, w => w.Contains("golden_item_settings.json"));
        // The default folder still loads, so the null above came from the folder passed in.
        Assert.NotNull(GoldenAssets.LoadItem());
    }
}
