/*
 * Checks a DropItem trip, in which a pooled piece flies to the player and adds its amount to
 * DataStore.PlayerData.Scrap. The DropItem component stands for one trip and is gone once it ends,
 * while the DropItemAliveness on the same object belongs to the pool and is freed on arrival. A
 * visible trip jumps and then flies; a hidden one waits unseen and credits silently. Tests load
 * the world, take pieces with Piece, start the trip inside _world.Do and then step frames.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;
using static Pelloran.Game.Tests.Scrap.ScrapWorld;

namespace Pelloran.Game.Tests.Scrap;

public class DropItemTests : IDisposable
{
    private readonly ScrapWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes a piece from the pool and attaches a new trip to it. Call it after the world is
    /// loaded, as the pool has nothing to give before that.
    /// </summary>
    private static DropItem Piece(Vector3 at, int amount)
    {
        var aliveness = DropItemPool.GetScrap(1f)!;
        aliveness.Transform.Position = at;
        var item = aliveness.GameObject.AddComponent<DropItem>();
        item.Amount = amount;
        return item;
    }

    [Fact]
    public void A_piece_reaching_the_player_credits_its_amount_pops_the_counter_and_asks_for_one_auto_save()
    {
        CharacterNavigator? player = null;
        _world.Load(() => player = ScrapWorld.Player(Vector3.Zero));
        var piece = Piece(new Vector3(1, 0.5f, 1), 7);
        var aliveness = piece.GetComponent<DropItemAliveness>()!;

        _world.Do(() => DropItem.MoveToCharacter(player!, new[] { piece }));
        _world.Step();
        Assert.True(aliveness.Child!.ActiveSelf);
        Assert.True(aliveness.Collider!.Enabled);
        _world.StepSeconds(3);

        Assert.Equal(7, DataStore.PlayerData.Scrap);
        Assert.Equal(1, _world.Plays("GetScrap"));
        // The credit only queues an auto save; the pending count shows that one piece asks for
        // one.
        Assert.Equal(1, DataStore.PendingAutoSaves);
        Assert.Equal(7, player!.ScrapCounter!.Num);
        // Arrival returns the piece to the pool hidden and with its collider off, and removes the
        // trip component but not the piece's object.
        Assert.False(aliveness.Used);
        Assert.False(aliveness.Child.ActiveSelf);
        Assert.False(aliveness.Collider.Enabled);
        Assert.False(piece.IsAlive());
    }

    [Fact]
    public void A_piece_follows_a_running_character_and_lands_on_it_when_its_timer_reaches_1_on_frame_92()
    {
        CharacterNavigator? player = null;
        _world.Load(() => player = ScrapWorld.Player(Vector3.Zero));
        var piece = Piece(new Vector3(0, 0.5f, 2), 5);
        _world.Do(() => DropItem.MoveToCharacter(player!, new[] { piece }));
        // Steps past the opening jump, so that counting starts with the first frame in which the
        // flight timer has moved.
        _world.StepUntil(() => piece.FlightTime > 0f);

        // Off its agent, so it can be flung about too fast to be caught before the timer runs out.
        player!.StopAgent();
        // Starts at 1 because the wait above has already run the first flight frame.
        var flightFrames = 1;
        while (piece.IsAlive() && flightFrames < 200)
        {
            // Jumps 200 units from side to side each frame, so the piece cannot arrive by getting
            // close and the timer alone ends the trip.
            player.Transform.Position = new Vector3(flightFrames % 2 == 0 ? 100 : -100, 0, 0);
            _world.Step();
            flightFrames++;
        }
        Assert.Equal(92, flightFrames);
        Assert.Equal(5, DataStore.PlayerData.Scrap);
    }

    [Fact]
    public void A_hidden_trip_stays_unseen_waits_half_a_second_and_credits_without_a_sound()
    {
        CharacterNavigator? player = null;
        _world.Load(() => player = ScrapWorld.Player(Vector3.Zero));
        var at = new Vector3(3, 0.5f, 3);
        var piece = Piece(at, 9);
        var aliveness = piece.GetComponent<DropItemAliveness>()!;
        aliveness.Hide();

        _world.Do(() => DropItem.MoveToCharacterHide(player!, new[] { piece }));
        var start = Time.Elapsed;
        // The five-second cap ends the loop if the trip never finishes; the credit check below
        // then fails.
        while (piece.IsAlive() && Time.Elapsed - start < 5)
        {
            _world.Step();
            Assert.False(aliveness.Child!.ActiveSelf);
            // During the first half second the piece must not move at all, and it stays hidden for
            // the whole trip.
            if (Time.Elapsed - start < 0.5) Assert.Equal(at, piece.Transform.Position);
        }
        Assert.True(Time.Elapsed - start >= 0.5);
        Assert.Equal(9, DataStore.PlayerData.Scrap);
        Assert.Equal(0, _world.Plays("GetScrap"));
    }

    [Fact]
    public void With_every_piece_in_flight_the_pool_copies_its_first_piece_without_the_trip()
    {
        CharacterNavigator? player = null;
        _world.Load(() => player = ScrapWorld.Player(Vector3.Zero));
        var set = DropItemPool.Scrap!;
        var count = set.Items.Count;
        // Takes as many pieces as the set holds, which leaves none free and forces the next
        // request to copy.
        var flying = Enumerable.Range(0, count).Select(_ => Piece(new Vector3(2, 0.5f, 2), 1)).ToArray();
        _world.Do(() => DropItem.MoveToCharacter(player!, flying));

        var copy = DropItemPool.GetScrap(1f)!;
        Assert.Equal(count + 1, set.Items.Count);
        Assert.Same(set.Parent, copy.Transform.Parent);
        // The first piece, which serves as the model, carries a trip at this moment. If the copy
        // inherited it, a piece just taken from the pool would come with another piece's trip and
        // amount.
        Assert.Null(copy.GetComponent<DropItem>());
        Assert.NotNull(set.Items[0].GetComponent<DropItem>());
    }

    [Fact]
    public void A_trip_cut_by_destruction_leaves_its_piece_taken_and_credits_nothing()
    {
        CharacterNavigator? player = null;
        _world.Load(() => player = ScrapWorld.Player(Vector3.Zero));
        var piece = Piece(new Vector3(2, 0.5f, 2), 4);
        var aliveness = piece.GetComponent<DropItemAliveness>()!;
        _world.Do(() => DropItem.MoveToCharacter(player!, new[] { piece }));
        _world.StepSeconds(0.7);
        // Destroys the trip component and not the object. Arrival is what frees a piece, so this
        // one stays marked as taken and whoever cut the trip has to release it.
        EngineObject.Destroy(piece);
        _world.StepSeconds(2);
        Assert.True(aliveness.Used);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
        Assert.Empty(_world.Game.Errors);
    }

    [Fact]
    public void Credits_saturate_at_the_int_range()
    {
        CharacterNavigator? player = null;
        _world.Load(() => player = ScrapWorld.Player(Vector3.Zero));
        // Seven below the int maximum of 2,147,483,647. Adding 12 would pass it by 5 and wrap to a
        // negative number in plain int arithmetic, so the sum must stop at the maximum.
        DataStore.PlayerData.Scrap = 2_147_483_640;
        _world.Do(() => DropItem.MoveToCharacterHide(player!, new[] { Piece(Vector3.One, 12) }));
        _world.StepSeconds(3);
        Assert.Equal(int.MaxValue, DataStore.PlayerData.Scrap);
    }
}
