/*
 * Checks the handles SoundManager gives out and the voices it drives through a NullAudioBackend.
 * SoundManagerTests calls Update itself, frame by frame, to pin states, fades, ranges and music
 * replacement. SoundManagerHostTests installs the manager in a TestHost, where Step moves it, to
 * cover scene loads, destroyed objects, time scale and quitting. Most checks look at both sides:
 * the handle's state and what the backend still plays.
 */
using System.Globalization;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Audio;

public class SoundManagerTests
{
    private const float Frame = 1f / 60f;

    private readonly NullAudioBackend _backend = new();
    private readonly SoundManager _sound;

    /// <summary>
    /// The test framework creates an instance of the class for each test, so no plays or records
    /// carry over.
    /// </summary>
    public SoundManagerTests() => _sound = new SoundManager(_backend);

    private static AudioClip Clip(string name, float seconds) => NullAudioBackendTests.Clip(name, seconds);

    [Fact]
    public void Ids_are_positive_and_unique_across_plays_and_managers()
    {
        // A second manager shows that ids do not restart for each manager.
        var other = new SoundManager(new NullAudioBackend());
        var clip = Clip("c", 0.1f);
        var ids = new List<int>();
        for (int i = 0; i < 50; i++)
        {
            ids.Add(_sound.Play(clip).Id);
            ids.Add(other.PlayMusic(clip).Id);
        }
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Null(_sound.Find(-1));
        Assert.Same(_sound.Active[0], _sound.Find(_sound.Active[0].Id));
    }

    // Steps on a 1 s one-shot. Each step is followed by the expected state:
    // P playing, Z paused, S stopping (with P or Z), - ended.
    [Theory]
    [InlineData("pause:Z resume:P stop:-")]
    [InlineData("pause:Z pause:Z resume:P resume:P")]
    [InlineData("tick0.5:P tick0.5:- resume:- pause:- stop:-")]
    [InlineData("tick1:- restart:P tick0.5:P tick0.5:-")]
    [InlineData("stop:- restart:P")]
    [InlineData("stop0.5:PS tick0.25:PS tick0.25:-")]
    [InlineData("pause:Z stop0.5:-")]
    [InlineData("stop0.5:PS pause:ZS tick5:ZS resume:PS tick0.5:-")]
    [InlineData("stop0.5:PS stop:-")]
    [InlineData("stop0.5:PS restart:P tick0.75:P")]
    [InlineData("stop0.8:PS tick0.2:PS stop0.2:PS tick0.2:-")] // a shorter fade cuts in
    [InlineData("stop0.2:PS stop5:PS tick0.2:-")]              // a longer one does not stretch it
    [InlineData("pitch2 tick0.5:-")]
    [InlineData("tick0.5:P pitch0.5 tick0.9:P tick0.1:-")]
    public void Handle_states_follow_their_calls(string script)
    {
        // Traces one script: after tick0.5 half the clip is left, which at pitch 0.5 takes a full
        // second, so tick0.9 still plays and tick0.1 ends it. Other scripts show that a pause also
        // holds a running fade, that a fading stop on a paused play ends it at once, and that a
        // restart drops the fade.
        var h = _sound.Play(Clip("shot", 1f));
        Assert.Equal("P", State(h));
        foreach (var step in script.Split(' '))
        {
            var parts = step.Split(':');
            Apply(h, parts[0]);
            // A step without a colon, such as pitch2, is applied but not checked.
            if (parts.Length > 1) Assert.True(parts[1] == State(h), $"after '{step}' the handle is {State(h)}");
        }
    }

    private void Apply(AudioHandle h, string op)
    {
        // A bare "stop" gives 0, a stop without a fade. The invariant culture reads "0.5" the same
        // way whatever the machine's decimal sign.
        float Arg(string prefix) => op.Length == prefix.Length ? 0f : float.Parse(op[prefix.Length..], CultureInfo.InvariantCulture);
        if (op == "pause") h.Pause();
        else if (op == "resume") h.Resume();
        else if (op == "restart") h.Restart();
        else if (op.StartsWith("stop")) h.Stop(Arg("stop"));
        else if (op.StartsWith("pitch")) h.SetPitch(Arg("pitch"));
        else if (op.StartsWith("tick"))
        {
            // Whole frames of 1/60 s, as the loop would give them.
            int frames = (int)Math.Round(Arg("tick") * 60);
            for (int i = 0; i < frames; i++) _sound.Update(Frame);
        }
        else throw new ArgumentException(op);
    }

    /// <summary>
    /// The letters add up, so a paused play that is fading out reads "ZS"; no letters at all
    /// becomes "-".
    /// </summary>
    private static string State(AudioHandle h) =>
        (h.IsPlaying ? "P" : "") + (h.IsPaused ? "Z" : "") + (h.IsStopping ? "S" : "") is { Length: > 0 } s ? s : "-";

    [Fact]
    public void A_one_second_clip_at_pitch_two_ends_at_half_a_second()
    {
        var h = _sound.Play(Clip("c", 1f), pitch: 2f);
        // 29 frames at pitch 2 cover 58/60 of the clip; the next one completes it. That same
        // update also drops the play from Active and releases its voice.
        for (int i = 0; i < 29; i++) _sound.Update(Frame);
        Assert.True(h.IsPlaying);
        _sound.Update(Frame);
        Assert.False(h.IsPlaying);
        Assert.Empty(_sound.Active);
        Assert.Equal(0, _backend.VoiceCount);
    }

    [Fact]
    public void Loops_run_until_stopped()
    {
        var loop = _sound.Play(Clip("hum", 1f), loop: true);
        for (int i = 0; i < 60 * 30; i++) _sound.Update(Frame);
        Assert.True(loop.IsPlaying);
        // Thirty passes of the clip still count as one start: wrapping round does not play the
        // voice anew.
        Assert.Equal(1, _backend.PlayCount("hum"));
        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.False(_backend.IsPlaying("hum"));
    }

    [Fact]
    public void A_fade_lowers_the_voice_linearly_from_the_set_volume()
    {
        var h = _sound.Play(Clip("m", 10f), volume: 0.8f, loop: true);
        h.Stop(1f);
        for (int i = 0; i < 30; i++) _sound.Update(Frame);
        // Half of the fade leaves 0.8 × 0.5 = 0.4 on the voice, while the handle goes on reporting
        // the volume that was set.
        Assert.Equal(0.4f, _backend.Voices.Single().Volume, 3);
        Assert.Equal(0.8f, h.Volume);

        h.SetVolume(0.4f); // a new level keeps the fade's share
        Assert.Equal(0.2f, _backend.Voices.Single().Volume, 3);
    }

    [Theory]
    [InlineData(2f, 1f, 0f, 0.01f)]
    [InlineData(-1f, 0f, -3f, 0.01f)]
    [InlineData(float.NaN, 0f, float.NaN, 1f)]
    [InlineData(0.3f, 0.3f, 1.5f, 1.5f)]
    public void Volume_and_pitch_are_kept_in_range(float volume, float keptVolume, float pitch, float keptPitch)
    {
        // Volume is held to 0..1 and pitch to at least 0.01; NaN becomes volume 0 and pitch 1. The
        // backend's record below must show the kept values, not the ones passed in.
        var h = _sound.Play(Clip("c", 1f), volume, pitch);
        Assert.Equal(keptVolume, h.Volume);
        Assert.Equal(keptPitch, h.Pitch);
        Assert.Equal(new AudioPlayRecord("c", keptVolume, keptPitch, false, AudioVoiceKind.Effect, 0), _backend.Plays.Single());
    }

    [Fact]
    public void New_music_replaces_the_old_and_loops()
    {
        var first = _sound.PlayMusic(Clip("BGM.A", 2f), 0.4f);
        var second = _sound.PlayMusic(Clip("BGM.B", 2f));
        Assert.False(first.IsPlaying);
        Assert.Same(second, _sound.Music);
        // Ten seconds is five times the clip's length, so the music can still be playing only
        // because it loops.
        for (int i = 0; i < 600; i++) _sound.Update(Frame);
        Assert.True(second.IsPlaying);
        Assert.Equal(AudioVoiceKind.Music, _backend.Plays[1].Kind);
        Assert.True(_backend.Plays[1].Loop);
    }
}

public class SoundManagerHostTests
{
    private static AudioClip Clip(string name, float seconds) => NullAudioBackendTests.Clip(name, seconds);

    [Fact]
    public void Music_plays_on_across_a_scene_load_while_attached_plays_end_with_their_objects()
    {
        using var h = new TestHost();
        var backend = new NullAudioBackend();
        var sound = SoundManager.Install(h.Host, backend);
        Assert.Same(sound, SoundManager.Current);
        GameObject? car = null;
        h.Host.Scenes.Register("A", _ => car = new GameObject("car"));
        h.Host.Scenes.Register("B", _ => { });
        // Builds scene A at once, so car is set before a sound is attached to it.
        h.Host.Scenes.LoadSceneNow("A");

        var music = sound.PlayMusic(Clip("BGM.Default", 16f));
        var engine = sound.Play(Clip("RunCar", 1.2f), loop: true, attachTo: car);
        // Not attached to anything, and with 5 s far longer than the 12 frames stepped, so it
        // would be missing at the end only if the scene load had stopped it.
        var plain = sound.Play(Clip("Click", 5f));
        h.Step(10);
        Assert.True(engine.IsPlaying);

        h.Host.Scenes.LoadSceneAsync("B");
        h.Step(2);
        Assert.True(music.IsPlaying);
        Assert.True(plain.IsPlaying);
        Assert.False(engine.IsPlaying);
        Assert.Equal(["BGM.Default", "Click"], backend.PlayingClips);
    }

    [Fact]
    public void An_attached_play_stops_in_the_frame_its_object_is_destroyed()
    {
        using var h = new TestHost();
        var sound = SoundManager.Install(h.Host, new NullAudioBackend());
        var washer = new GameObject("washer");
        var part = new GameObject("nozzle", washer.Transform);
        // Attached to the child's transform while the parent is destroyed, so the end has to come
        // through the hierarchy.
        var loop = sound.Play(Clip("LoopWasherWater", 1f), loop: true, attachTo: part.Transform);
        h.Step(3);
        Assert.True(loop.IsPlaying);

        EngineObject.Destroy(washer);
        h.Step();
        Assert.False(loop.IsPlaying);
        // A restart cannot revive a play whose object is gone.
        loop.Restart();
        Assert.False(loop.IsPlaying);

        // Attaching to a destroyed object still returns a handle with a valid id, so callers need
        // no null check, but nothing plays.
        var late = sound.Play(Clip("LoopWasherWater", 1f), attachTo: part);
        Assert.True(late.Id > 0);
        Assert.False(late.IsPlaying);
    }

    [Fact]
    public void Fades_and_ends_run_on_unscaled_time()
    {
        using var h = new TestHost();
        var sound = SoundManager.Install(h.Host, new NullAudioBackend());
        // Scaled time stands still, so the shot's end and the fade can advance on unscaled time
        // alone.
        Time.TimeScale = 0f;
        var shot = sound.Play(Clip("shot", 0.5f));
        var music = sound.PlayMusic(Clip("BGM", 4f));
        music.Stop(0.5f);
        // Both last half a second, or 30 frames; after 29 they must still be going.
        h.Step(29);
        Assert.True(shot.IsPlaying && music.IsStopping);
        h.Step();
        Assert.False(shot.IsPlaying);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Quitting_silences_every_play()
    {
        using var h = new TestHost();
        var backend = new NullAudioBackend();
        var sound = SoundManager.Install(h.Host, backend);
        sound.PlayMusic(Clip("BGM", 4f));
        sound.Play(Clip("hum", 1f), loop: true);
        h.Host.RequestQuit();
        // The request is carried out in the next frame, after which no play is active and no voice
        // is left in the backend.
        h.Step();
        Assert.Empty(sound.Active);
        Assert.Equal(0, backend.VoiceCount);
    }
}
