/*
 * Checks VFXStarter.PlayShelved, which keeps finished effect copies inactive and hands them out
 * again instead of building new ones. A copy plays until its particles stop, then goes aside, and
 * the next play of the same template brings it back at the new point and parent. Tests step the
 * world past the effect's length to get it shelved, then compare object identity to tell reuse
 * from a fresh copy. Copies that were destroyed, or whose scene was replaced, must not come back.
 */
using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

public sealed class ShelvedEffectTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A shelved copy is still alive but inactive, and the test below expects it not to be counted
    /// here.
    /// </summary>
    private static int Playing(string name) => EngineObject.FindObjectsByType<VFXStarter>().Count(v => v.Name == name);

    [Fact]
    public void A_shelved_copy_plays_then_goes_aside_and_the_next_play_reuses_it_at_the_new_point()
    {
        _world.Field();
        var first = VFXStarter.PlayShelved(EffectTemplates.HammerHit, new Vector3(1, 1, 0));
        _world.Step();
        Assert.True(first.GameObject.ActiveSelf);
        Assert.True(first.GetComponent<ParticleSystem>()!.IsPlaying);
        _world.StepSeconds(0.8);

        Assert.True(first.IsAlive());
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(0, Playing("HammerHitEffect"));

        // The shelf holds one idle copy, so this play must return that same object, moved and with
        // its particles running again.
        var second = VFXStarter.PlayShelved(EffectTemplates.HammerHit, new Vector3(4, 1, 0));
        Assert.Same(first, second);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(4, 1, 0), second.Transform.Position);
        Assert.True(second.GetComponent<ParticleSystem>()!.IsPlaying);
        // Two at once: the shelf is empty, so the second is a fresh copy.
        var third = VFXStarter.PlayShelved(EffectTemplates.HammerHit, new Vector3(5, 1, 0));
        Assert.NotSame(second, third);
        Assert.Equal(2, Playing("HammerHitEffect"));
    }

    [Fact]
    public void A_copy_played_under_a_parent_leaves_it_when_it_goes_aside_and_comes_back_under_the_next_parent()
    {
        GameObject? a = null, b = null;
        _world.Field(() => { a = new GameObject("A"); b = new GameObject("B"); });
        a!.Transform.Position = new Vector3(10, 0, 0);
        b!.Transform.Position = new Vector3(-10, 0, 0);

        // The point is relative to the parent: (0, 1, 0) under A at x = 10 gives (10, 1, 0) in the
        // world, and under B at x = -10 gives (-10, 1, 0).
        var copy = VFXStarter.PlayShelved(ScrapEffects.SpawnDust, new Vector3(0, 1, 0), a.Transform);
        Assert.Same(a.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
        _world.StepSeconds(1.5);
        // The idle copy hangs under no parent, so it does not linger among A's children, even
        // inactive ones.
        Assert.Null(copy.Transform.Parent);
        Assert.Empty(a.GetComponentsInChildren<VFXStarter>(includeInactive: true));

        var again = VFXStarter.PlayShelved(ScrapEffects.SpawnDust, new Vector3(0, 1, 0), b.Transform);
        Assert.Same(copy, again);
        Assert.Same(b.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(-10, 1, 0), again.Transform.Position);
    }

    [Fact]
    public void A_copy_removed_while_aside_is_not_reused_and_a_template_without_a_stop_callback_is_removed_as_before()
    {
        _world.Field();
        var copy = VFXStarter.PlayShelved(ScrapEffects.HitSparks, Vector3.Zero);
        _world.StepSeconds(0.6);
        Assert.False(copy.GameObject.ActiveSelf);
        EngineObject.Destroy(copy.GameObject);
        // Runs a frame so that the destruction has taken effect before the next play looks for a
        // copy.
        _world.Step();
        var next = VFXStarter.PlayShelved(ScrapEffects.HitSparks, Vector3.Zero);
        Assert.NotSame(copy, next);
        Assert.True(next.IsAlive());

        // The particles loop and nothing reports a stop, so this copy has no moment at which to be
        // shelved; it is destroyed after FallbackLifetime instead.
        var bare = new Template("Bare", () =>
        {
            var go = new GameObject("Bare");
            var ps = go.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Loop = true;
            go.AddComponent<VFXStarter>()._particle = ps;
            return go;
        });
        var looped = VFXStarter.PlayShelved(bare, Vector3.Zero);
        _world.StepSeconds(VFXStarter.FallbackLifetime + 0.1);
        Assert.False(looped.IsAlive());
    }

    [Fact]
    public void Shelves_belong_to_their_scene_a_new_scene_builds_fresh_copies()
    {
        _world.Field();
        var copy = VFXStarter.PlayShelved(ScrapEffects.HitSparks, Vector3.Zero);
        _world.StepSeconds(0.6);
        // Loading another field replaces the scene and destroys the shelved copy with it, so the
        // next play must not return the dead object.
        _world.Field();
        Assert.False(copy.IsAlive());
        var next = VFXStarter.PlayShelved(ScrapEffects.HitSparks, Vector3.Zero);
        Assert.NotSame(copy, next);
        Assert.True(next.GameObject.ActiveSelf);
    }
}
