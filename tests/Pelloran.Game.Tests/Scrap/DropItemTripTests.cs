/*
 * Checks that trips sharing one pooled piece do not disturb each other. Trip adds a fresh DropItem
 * to the same object, Send starts one or more of them openly or hidden, and the total in
 * DataStore.PlayerData.Scrap tells which trips credited. Amounts differ within a test so that a
 * lost or repeated credit changes the sum. The error log must stay empty as well, since a cut trip
 * has to end quietly.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>A piece's trips one after another, cut short, or two at once: each trip credits once or not at all.</summary>
public class DropItemTripTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Resets the start position, because an earlier trip or the pool may have moved the piece, and
    /// adds a new component since a finished trip is destroyed.
    /// </summary>
    private static DropItem Trip(DropItemAliveness piece, int amount)
    {
        piece.Transform.Position = new Vector3(2, 0.5f, 2);
        var item = piece.GameObject.AddComponent<DropItem>();
        item.Amount = amount;
        return item;
    }

    private CharacterNavigator Load()
    {
        CharacterNavigator? player = null;
        _world.Load(() => player = ScrapWorld.Player(Vector3.Zero));
        return player!;
    }

    private void Send(CharacterNavigator player, bool hidden, params DropItem[] trips) => _world.Do(() =>
    {
        if (hidden) DropItem.MoveToCharacterHide(player, trips);
        else DropItem.MoveToCharacter(player, trips);
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_piece_sent_again_and_again_credits_every_trip(bool hidden)
    {
        var player = Load();
        var piece = DropItemPool.GetScrap(1f)!;
        for (var i = 1; i <= 4; i++)
        {
            var trip = Trip(piece, i);
            Send(player, hidden, trip);
            // Three seconds outlast both kinds of trip, so the component must be gone by then.
            _world.StepSeconds(3);
            Assert.False(trip.IsAlive());
            // Arrival has freed the piece. Marking it as taken again keeps the pool from hiding it
            // and putting it back while the next trip uses it.
            piece.Used = true;
        }
        Assert.Equal(1 + 2 + 3 + 4, DataStore.PlayerData.Scrap);
        Assert.Empty(_world.Game.Errors);
    }

    /// <summary>
    /// The times hit different stages: a visible trip is still jumping at 0.2 s and flying at 0.7
    /// s, while a hidden one is waiting at 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.2)] // in the jump
    [InlineData(false, 0.7)] // in the flight
    [InlineData(true, 0.2)]  // in the hidden pause
    public void A_trip_cut_short_credits_nothing_and_the_pieces_next_trip_still_arrives(bool hidden, double cutAt)
    {
        var player = Load();
        var piece = DropItemPool.GetScrap(1f)!;
        var cut = Trip(piece, 5);
        Send(player, hidden, cut);
        _world.StepSeconds(cutAt);
        EngineObject.Destroy(cut);
        _world.StepSeconds(3);
        Assert.Equal(0, DataStore.PlayerData.Scrap);

        Send(player, hidden, Trip(piece, 3));
        _world.StepSeconds(3);
        // Expects 3 and not 8, so the 5 of the cut trip did not turn up late with the second one.
        Assert.Equal(3, DataStore.PlayerData.Scrap);
        Assert.Empty(_world.Game.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_trips_of_one_piece_at_once_both_arrive_and_cutting_one_leaves_the_other(bool hidden)
    {
        var player = Load();
        var piece = DropItemPool.GetScrap(1f)!;
        // Both components sit on one object and start in the same call; each must bring its own
        // amount, 4 + 6 = 10.
        var first = Trip(piece, 4);
        var second = Trip(piece, 6);
        Send(player, hidden, first, second);
        _world.StepSeconds(3);
        Assert.Equal(10, DataStore.PlayerData.Scrap);

        first = Trip(piece, 4);
        second = Trip(piece, 6);
        Send(player, hidden, first, second);
        _world.StepSeconds(0.2);
        EngineObject.Destroy(first);
        _world.StepSeconds(3);
        // Only the uncut trip adds its 6 to the earlier 10. A total of 20 would mean the cut trip
        // still credited, and 10 that cutting one had stopped both.
        Assert.Equal(16, DataStore.PlayerData.Scrap);
        Assert.Empty(_world.Game.Errors);
    }
}
