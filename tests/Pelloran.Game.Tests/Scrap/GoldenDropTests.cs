/*
 * Checks that hitting a scrap group can drop a golden item whose coins depend on the group's
 * total. Playing builds the world with a group, a player and a GoldenItemTimer, starts the group
 * with its settings and steps one frame. Setting DataStore.Debug.GoldenItemDrop makes the next
 * draw win, and the win clears the flag and starts a cooldown. Lying finds the items that were
 * dropped.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>A player's hit on a group that allows item drops, with the lottery forced by the debug flag.</summary>
public sealed class GoldenDropTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The drop switch is set while the scene is built, before PlayMode starts the group, so it
    /// already holds when the first hit arrives.
    /// </summary>
    private (ScrapGroup, CharacterNavigator) Playing(ScrapGroupSettings settings, bool itemDrop)
    {
        ScrapGroup? group = null;
        CharacterNavigator? player = null;
        _world.Load(() =>
        {
            group = ScrapWorld.Group(Vector3.Zero);
            group._itemDrop = itemDrop;
            player = ScrapWorld.Player(new Vector3(0, 0, -3));
            new GameObject("Timers").AddComponent<GoldenItemTimer>();
        });
        group!.PlayMode(settings);
        _world.Step();
        return (group, player!);
    }

    private static DropGoldenItem[] Lying() => EngineObject.FindObjectsByType<DropGoldenItem>();

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_forced_draw_drops_an_item_worth_six_times_the_group_total_at_a_drawn_rate(string name, int total, int least, int most)
    {
        _ = name;
        // The total chooses the settings, and the next assertion confirms that the chosen asset
        // really has it, so a changed asset fails there and not in the coin range.
        var settings = total == 104 ? ScrapAssets.ScrapGroupA : ScrapAssets.ScrapGroupGolden;
        Assert.Equal(total, settings.TotalDrop);
        var (group, player) = Playing(settings, itemDrop: true);
        DataStore.Debug.GoldenItemDrop = true;

        _world.Do(() => group.OnHammerHit(player));

        var item = Assert.Single(Lying());
        // The rate is drawn, so the coins are checked as a range from the lowest to the highest
        // rate.
        Assert.InRange(item.Coin, least, most);
        Assert.False(DataStore.Debug.GoldenItemDrop);
        // The win started the cooldown, so the next hit drops nothing.
        _world.Do(() => group.OnHammerHit(player));
        Assert.Single(Lying());
    }

    /// <summary>
    /// Limits are total x 6 x rate with the fraction dropped, for rates from 0.9 to 1.2: 104 gives
    /// 561.6 and 748.8, hence 561 and 748, and 360 gives 1944 and 2592 exactly.
    /// </summary>
    public static TheoryData<string, int, int, int> Groups => new()
    {
        { "plain group", 104, 561, 748 },
        { "golden group", 360, 1944, 2592 },
    };

    [Fact]
    public void A_group_without_item_drops_draws_no_golden_item()
    {
        var (group, player) = Playing(ScrapAssets.ScrapGroupA, itemDrop: false);
        DataStore.Debug.GoldenItemDrop = true;
        _world.Do(() => group.OnHammerHit(player));
        Assert.Empty(Lying());
        // The flag is still set, which shows that no draw took place at all; a draw would have
        // used it up.
        Assert.True(DataStore.Debug.GoldenItemDrop);
    }

    /// <summary>
    /// Calls the coin formula directly at both ends of the rate, so the limits used above are
    /// tested without any chance involved.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 104, 561)]
    [InlineData(1.2f, 104, 748)]
    [InlineData(0.9f, 360, 1944)]
    [InlineData(1.2f, 360, 2592)]
    public void The_drawn_rate_ends_of_a_group_give_these_coins(float rate, int total, int coin) =>
        Assert.Equal(coin, ScrapGroup.GoldenItemCoin(rate, total));
}
