/*
 * Checks that state held in statics does not leak from one boot of the game into the next. Tally
 * carries app-load hooks of its own, and the test hands this assembly to the boot options so that
 * those hooks run along with the game's and the content's.
 */
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Hosting;

/// <summary>A static the game would reset at every app load.</summary>
internal static class Tally
{
    public static int Count;

    [OnAppLoad(AppLoadPhase.Reset)]
    private static void Reset() => Count = 0;

    /// <summary>
    /// Starts at -1, a value no reset produces, so a hook that did not run can be told from one
    /// that saw 0.
    /// </summary>
    public static int CountAtFirstScene = -1;

    [OnAppLoad(AppLoadPhase.BeforeFirstScene)]
    private static void Ready() => CountAtFirstScene = Count;
}

public class AppLoadResetTests
{
    [Fact]
    public void A_reset_static_is_back_to_its_default_at_the_next_boot()
    {
        var options = GameBoots.Options(GameBoots.EmptyScene, null, typeof(AppLoadResetTests).Assembly);
        using (var game = GameBoots.Boot(options))
        {
            Tally.Count = 41;
            game.Step();
        }
        Assert.Equal(41, Tally.Count);
        using (GameBoots.Boot(options))
        {
            // Ending the first run left 41 in place, so the second boot has to clear it. Had Ready
            // run before Reset, the next line would read 41.
            Assert.Equal(0, Tally.Count);
            Assert.Equal(0, Tally.CountAtFirstScene);
        }
    }

    [Fact]
    public void Resources_are_filled_again_at_every_boot()
    {
        using (GameBoots.Boot(GameBoots.EmptyScene))
            Engine.Assets.Resources.Register("Leftover", "from an earlier run");
        using (GameBoots.Boot(GameBoots.EmptyScene))
            Assert.Null(Engine.Assets.Resources.Load<string>("Leftover"));
    }
}
