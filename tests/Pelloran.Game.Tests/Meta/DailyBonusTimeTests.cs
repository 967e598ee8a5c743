/*
 * Checks that a second stored through DailyBonusTime.Save reads back unchanged from the game's
 * save after a restart, starting from a save without that key.
 */
using Pelloran.Game.Tests.Core;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

public sealed class DailyBonusTimeTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Save_stores_the_unix_second_under_its_key_across_a_restart()
    {
        Assert.False(_game.Save.HasKey("db_time_1"));

        DailyBonusTime.Save(1_700_028_800);
        _game.Restart();

        Assert.Equal(1_700_028_800, _game.Save.Load("db_time_1", 0));
    }
}
