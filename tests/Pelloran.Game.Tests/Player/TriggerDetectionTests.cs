/*
 * Checks how trigger boxes report the characters that overlap them. Each test builds its objects
 * inside `_world.Field`, then steps the world so overlaps are worked out, and then reads either
 * the strings gathered in `_events` or the state kept on the character. Characters are moved with
 * `Agent.Warp`, so a test decides by coordinates alone which boxes they are in. Listeners are
 * attached after the field is built, so `_events` holds only what is raised from then on.
 * Disposing the test disposes the world.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class TriggerDetectionTests : IDisposable
{
    private readonly PlayerWorld _world = new();
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a trigger box centred on `at`. The size is the full extent, so a size of 2 reaches 1
    /// to either side of the centre. The collider is returned so the caller can add a detector to
    /// the same object.
    /// </summary>
    private static BoxCollider Trigger(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return box;
    }

    private CharacterDetector Detector(Vector3 at)
    {
        var d = Trigger("Detector", at, new Vector3(2, 2, 2)).GameObject.AddComponent<CharacterDetector>();
        return d;
    }

    /// <summary>
    /// Writes each event as kind, phase and character name, for example "PlayerEnter Player". Tests
    /// can then check order by index and kind by prefix.
    /// </summary>
    private void Listen(CharacterDetector d)
    {
        d.OnPlayerEnter += c => _events.Add("PlayerEnter " + c.Name);
        d.OnPlayerStay += c => _events.Add("PlayerStay " + c.Name);
        d.OnPlayerExit += c => _events.Add("PlayerExit " + c.Name);
        d.OnNPCEnter += c => _events.Add("NPCEnter " + c.Name);
        d.OnNPCStay += c => _events.Add("NPCStay " + c.Name);
        d.OnNPCExit += c => _events.Add("NPCExit " + c.Name);
    }

    [Theory]
    [InlineData("Player", "Player")]
    [InlineData("Worker", "NPC")]
    public void A_character_walking_through_raises_only_its_own_kind_of_events(string template, string kind)
    {
        // The locals are filled in by the lambda that `Field` runs, which the compiler can't
        // follow, so they start as null and are read with `!` afterwards.
        CharacterDetector? detector = null;
        CharacterNavigator? character = null;
        _world.Field(() =>
        {
            // The box spans z 4 to 6. The character starts at z 0, is warped to 5 and then to 10,
            // so it begins outside, enters and leaves.
            detector = Detector(new Vector3(0, 1, 5));
            character = PlayerWorld.Spawn(template == "Player" ? PlayerTemplates.Player : PlayerTemplates.Worker, Vector3.Zero);
        });
        Listen(detector!);
        _world.Step(3);

        character!.Agent.Warp(new Vector3(0, 0, 5));
        _world.Step(3);
        character.Agent.Warp(new Vector3(0, 0, 10));
        _world.Step(3);

        var name = character.Name;
        Assert.Equal(kind + "Enter " + name, _events[0]);
        Assert.Contains(kind + "Stay " + name, _events);
        Assert.Equal(kind + "Exit " + name, _events[^1]);
        // The prefix check fails on a single event of the other kind, which the three checks above
        // would miss if it fell between Enter and Exit.
        Assert.All(_events, e => Assert.StartsWith(kind, e));
    }

    [Fact]
    public void An_untagged_customer_raises_nothing()
    {
        CharacterDetector? detector = null;
        _world.Field(() =>
        {
            // Detector and customer share the origin, so the overlap exists from the first step
            // and an empty list can't come from a missed box.
            detector = Detector(Vector3.Zero);
            PlayerWorld.Spawn(PlayerTemplates.Customer, Vector3.Zero);
        });
        Listen(detector!);

        _world.Step(5);

        Assert.Empty(_events);
    }

    [Fact]
    public void Off_raises_nothing_and_On_gives_a_character_inside_an_Enter_on_the_next_step()
    {
        CharacterDetector? detector = null;
        _world.Field(() =>
        {
            detector = Detector(Vector3.Zero);
            PlayerWorld.Spawn(PlayerTemplates.Player, Vector3.Zero);
        });
        // Switched off before listening and before any explicit step, so the ten steps below run
        // with the character inside a detector that is off.
        detector!.Off();
        Listen(detector);
        _world.Step(10);
        Assert.Empty(_events);

        detector.On();
        _world.Step(2);

        // The character hasn't moved since it was spawned, so this Enter comes from switching the
        // detector on, not from crossing its edge.
        Assert.Equal("PlayerEnter Player", _events[0]);
    }

    [Fact]
    public void Leaving_either_of_two_overlapping_areas_sets_none()
    {
        CharacterNavigator? player = null;
        _world.Field(() =>
        {
            // The first box covers x -2 to 2 and the second x 1 to 5, so they overlap between 1
            // and 2. The player visits -1.5 (first only), 1.5 (both) and 3.5 (second only).
            var a = Trigger("Buyer", new Vector3(0, 1, 0), new Vector3(4, 2, 4)).GameObject.AddComponent<AreaDetector>();
            a._area = AreaType.ScrapBuyer;
            var b = Trigger("Upgrade", new Vector3(3, 1, 0), new Vector3(4, 2, 4)).GameObject.AddComponent<AreaDetector>();
            b._area = AreaType.Upgrade;
            player = PlayerWorld.Spawn(PlayerTemplates.Player, new Vector3(-1.5f, 0, 0));
        });
        _world.Step(3);
        Assert.Equal(AreaType.ScrapBuyer, player!.StayingArea);

        player.Agent.Warp(new Vector3(1.5f, 0, 0));
        _world.Step(3);
        // With both boxes overlapping, the one entered last is the staying area.
        Assert.Equal(AreaType.Upgrade, player.StayingArea);

        // Out of the first, still inside the second.
        player.Agent.Warp(new Vector3(3.5f, 0, 0));
        _world.Step(3);
        // Leaving a box clears the area even though the box left isn't the one recorded. Code that
        // reads `StayingArea` can therefore see None while the player still stands in an area.
        Assert.Equal(AreaType.None, player.StayingArea);
    }

    [Fact]
    public void Lookups_need_the_exact_tag_and_a_navigator()
    {
        Collider? plain = null, tagged = null;
        _world.Field(() =>
        {
            plain = Trigger("Plain", Vector3.Zero, Vector3.One);
            tagged = Trigger("TaggedNoNavigator", Vector3.Zero, Vector3.One);
            // Each object fails on a different point: the plain one has neither tag nor navigator,
            // this one has the exact tag but no navigator, and the spawned one has a navigator but
            // a tag that only begins with "Player".
            tagged.GameObject.Tag = "Player";
            PlayerWorld.Spawn(PlayerTemplates.Player, new Vector3(5, 0, 0)).GameObject.Tag = "PlayerClone";
        });
        var clone = EngineObject.FindFirstObjectByType<CharacterNavigator>()!;

        Assert.False(CharacterNavigator.TryGetPlayer(plain!, out _));
        Assert.False(CharacterNavigator.TryGetPlayer(tagged!, out _));
        Assert.False(CharacterNavigator.TryGetPlayer(clone.GetComponent<Collider>()!, out var none));
        Assert.Null(none);
        // Inside the character a substring test is enough.
        Assert.True(clone.IsPlayerTagged);
    }
}
