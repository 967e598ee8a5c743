/*
 * Checks when SoundManager may hand an old AudioHandle to a later Play, and that the earlier
 * sound's settings don't carry over. The tests drive a NullAudioBackend by hand, so sounds end
 * after a counted number of frames. Play, update until the end, then release is the order that
 * makes a handle reusable, and the refusal cases each break it in one way. The second class
 * repeats that order in rounds and requires that nothing is allocated once warm.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Audio;

public class SoundReuseTests
{
    private const float Frame = 1f / 60f;

    private static AudioClip Clip(string name, float seconds) => NullAudioBackendTests.Clip(name, seconds);

    private static void Run(SoundManager sound, float seconds)
    {
        // Rounds to whole frames, as a plain cast could drop one: 0.2 s gives 12 updates.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) sound.Update(Frame);
    }

    [Fact]
    public void A_released_handle_that_ended_serves_the_next_play_under_a_new_id_with_that_plays_settings()
    {
        var backend = new NullAudioBackend();
        var sound = new SoundManager(backend);
        // At pitch 2 the 0.1 s clip lasts 0.05 s, so the 0.2 s run below ends it well before the
        // release.
        var first = sound.Play(Clip("hit", 0.1f), volume: 0.5f, pitch: 2f);
        var oldId = first.Id;
        Run(sound, 0.2f);
        sound.Release(first);

        var next = sound.Play(Clip("coin", 1f), volume: 0.3f, loop: true);
        Assert.Same(first, next);
        Assert.True(next.Id > oldId);
        Assert.Equal(("coin", 0.3f, 1f, true), (next.Clip.Name, next.Volume, next.Pitch, next.Loop));
        Assert.True(next.IsPlaying);
        Assert.Same(next, sound.Find(next.Id));
        // Both plays share one object, so the id is what tells them apart, and the old id must no
        // longer resolve.
        Assert.Null(sound.Find(oldId));
        Assert.Equal(new NullVoiceState("coin", 0.3f, 1f, true, true, false, 0), backend.Voices.Single());
    }

    [Theory]
    [InlineData("playing")]
    [InlineData("paused")]
    [InlineData("fading")]
    [InlineData("other manager")]
    public void A_handle_released_while_it_still_sounds_or_by_another_manager_is_never_reused(string state)
    {
        var sound = new SoundManager(new NullAudioBackend());
        var other = new SoundManager(new NullAudioBackend());
        var h = sound.Play(Clip("hum", 1f), loop: true);
        if (state == "paused") h.Pause();
        if (state == "fading") h.Stop(0.5f);
        // The sound has stopped here, so the wrong owner is the only reason left to refuse reuse.
        if (state == "other manager") { h.Stop(); other.Release(h); }
        else sound.Release(h);

        var next = sound.Play(Clip("hit", 0.1f));
        Assert.NotSame(h, next);
        Assert.Equal("hum", h.Clip.Name);
        Assert.NotSame(h, other.Play(Clip("hit", 0.1f)));
    }

    [Fact]
    public void Releasing_a_handle_twice_gives_it_to_one_play_only()
    {
        var sound = new SoundManager(new NullAudioBackend());
        var h = sound.Play(Clip("hit", 0.1f));
        h.Stop();
        sound.Release(h);
        // The second release must not queue the handle again, or both plays below would get the
        // same object.
        sound.Release(h);
        var a = sound.Play(Clip("a", 1f));
        var b = sound.Play(Clip("b", 1f));
        Assert.NotSame(a, b);
        Assert.Equal(2, sound.Active.Count);
    }

    [Fact]
    public void A_backend_that_records_nothing_still_keeps_time_and_a_disposed_voice_comes_back_fresh()
    {
        var backend = new NullAudioBackend(recordPlays: false);
        var shot = backend.CreateVoice(Clip("shot", 0.5f), loop: false, AudioVoiceKind.Effect);
        shot.SetVolume(0.2f);
        shot.SetPitch(2f);
        shot.Play();
        // 0.5 s at pitch 2 takes 0.25 s, which is 15 frames.
        for (int i = 0; i < 15; i++) backend.Update(Frame);
        Assert.False(shot.IsPlaying);
        shot.Dispose();

        var hum = backend.CreateVoice(Clip("hum", 1f), loop: true, AudioVoiceKind.Music);
        // Volume and pitch are back at 1, not the 0.2 and 2 set on the disposed voice.
        Assert.Equal(new NullVoiceState("hum", 1f, 1f, true, false, false, 0), backend.Voices.Single());
        hum.Play();
        for (int i = 0; i < 90; i++) backend.Update(Frame);
        Assert.True(hum.IsPlaying);
        Assert.Empty(backend.Plays);
        Assert.False(backend.RecordsPlays);
        Assert.True(new NullAudioBackend().RecordsPlays);
    }
}

// Holds an allocation count, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public sealed class SoundAllocationTests
{
    [Fact]
    public void Short_effects_played_and_released_over_and_over_allocate_nothing_once_warm()
    {
        var sound = new SoundManager(new NullAudioBackend(recordPlays: false));
        var clip = NullAudioBackendTests.Clip("hit", 0.05f);
        var held = new List<AudioHandle>(8);
        void Round()
        {
            for (var i = 0; i < 4; i++) held.Add(sound.Play(clip, pitch: 1f + i * 0.1f));
            // Six frames are 0.1 s, twice the clip's length at the lowest pitch, so all four
            // sounds have ended before their release.
            for (var i = 0; i < 6; i++) sound.Update(1f / 60f);
            foreach (var h in held) sound.Release(h);
            held.Clear();
        }
        // Warm-up rounds take the first-time allocations, so they fall before the count starts.
        for (var i = 0; i < 10; i++) Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(sound.Active);
    }
}
