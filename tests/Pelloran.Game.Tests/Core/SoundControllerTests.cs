/*
 * Exercises SoundController against an audio backend that only records its voices, so tests read
 * volume and play state without sound. Boot puts a controller in a scene with one music clip and
 * three effect entries; the tests then call it and look voices up by clip name through Voice. Time
 * moves only when a test steps the game, which decides when short clips end and when the
 * controller refreshes its lists.
 */
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Core;

public class SoundControllerTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes a silent clip, since a new array holds zeros; only its length matters, as it decides
    /// when a one-shot ends.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(AudioFormat.SampleRate * seconds)]);

    private SoundController Boot(float maxVolume = 1f)
    {
        SoundController? made = null;
        _game.LoadScene(_ =>
        {
            var go = new GameObject("Sound");
            made = go.AddComponent<SoundController>();
            // The order matters: tests reach the coin entry as SEClips[0] and the water entry as
            // SEClips[1]. HitHammer has an entry but no clip, while BreakScrap and LoopWasherMech
            // have no entry.
            made.SetClips(
                [new BGMClipMap(BGM.Default, Clip("music", 4f), maxVolume)],
                [
                    new SEClipMap(SE.GetCoin, Clip("coin", 0.1f), maxVolume),
                    new SEClipMap(SE.LoopWaterCannon, Clip("water", 1f), maxVolume),
                    new SEClipMap(SE.HitHammer, null),
                ]);
        });
        _game.Step();
        Assert.Same(made, SoundController.Instance);
        return made!;
    }

    /// <summary>
    /// Fails on two matching voices as well as on none, so each lookup also proves that the clip
    /// plays just once.
    /// </summary>
    private NullVoiceState Voice(string clip) => Assert.Single(_game.Audio.Voices, v => v.ClipName == clip);

    [Fact]
    public void Starts_the_music_at_its_level_and_logs_that_it_is_found()
    {
        Boot();
        var music = Voice("music");
        Assert.True(music.IsPlaying);
        Assert.Equal(0.4f, music.Volume, 5);
        Assert.Contains("SoundController initialized.", _game.Infos);
    }

    [Fact]
    public void A_saved_level_is_replaced_by_the_default_and_only_the_mute_carries_over()
    {
        // The saved 0.7 must not come back: once unmuted, the music plays at 0.4.
        _game.Save.Save("SoundVolume", new SoundVolume { _bgm = 0.7f, _bgmMute = true });
        var sound = Boot();
        Assert.True(sound.IsBGMMute);
        Assert.Equal(0f, Voice("music").Volume);

        sound.SetBGMMute(false);
        Assert.Equal(0.4f, Voice("music").Volume, 5);
    }

    [Theory]
    [InlineData(1f, 0.4f, 0.2f)]
    [InlineData(0.5f, 0.2f, 0.1f)]
    public void Music_and_effects_play_at_their_fixed_share_of_the_top_volume(float maxVolume, float music, float effect)
    {
        // The level is the clip's top volume times a fixed share, 0.4 for music and 0.2 for
        // effects: a top of 0.5 gives 0.2 and 0.1.
        var sound = Boot(maxVolume);
        sound.PlaySE(SE.GetCoin);
        Assert.Equal(music, Voice("music").Volume, 5);
        Assert.Equal(effect, Voice("coin").Volume, 5);
    }

    [Fact]
    public void A_key_without_a_clip_or_without_an_entry_gives_minus_one_and_stopping_it_does_nothing()
    {
        var sound = Boot();
        var loop = sound.PlayLoopSE(SE.LoopWaterCannon);
        Assert.Equal(-1, sound.PlaySE(SE.HitHammer));
        Assert.Equal(-1, sound.PlaySE(SE.BreakScrap));
        Assert.Equal(-1, sound.PlayLoopSE(SE.LoopWasherMech));
        // None of these calls may touch the running water loop; -1 in particular must not mean
        // "stop all".
        sound.StopSE(SE.HitHammer, -1);
        sound.StopSE(SE.LoopWaterCannon, -1);
        sound.StopSE(SE.BreakScrap);
        Assert.True(loop > 0);
        Assert.True(Voice("water").IsPlaying);
    }

    [Fact]
    public void Pause_stops_loops_for_good_and_resume_brings_back_only_the_music()
    {
        var sound = Boot();
        var loop = sound.PlayLoopSE(SE.LoopWaterCannon);
        sound.Pause();
        Assert.True(Voice("music").IsPaused);
        // The loop's voice is gone rather than paused, so Resume has nothing to bring back.
        Assert.DoesNotContain(_game.Audio.Voices, v => v.ClipName == "water");
        Assert.Empty(sound.SEClips[1].AudioList);
        Assert.True(_game.Save.HasKey("SoundVolume"));

        sound.Resume();
        // The id went stale with Pause, and stopping it must be harmless.
        sound.StopSE(SE.LoopWaterCannon, loop);
        Assert.True(Voice("music").IsPlaying);
        Assert.DoesNotContain(_game.Audio.Voices, v => v.ClipName == "water");
    }

    [Fact]
    public void Resume_restarts_music_that_was_stopped()
    {
        var sound = Boot();
        // Stopping removes the voice altogether, so Resume has to play the clip anew instead of
        // unpausing it.
        sound.BGMClips[0].Audio!.Stop();
        Assert.DoesNotContain(_game.Audio.Voices, v => v.ClipName == "music");
        sound.Resume();
        Assert.True(Voice("music").IsPlaying);
    }

    [Fact]
    public void Muting_music_stops_the_loops_too_and_muting_effects_leaves_the_music()
    {
        var sound = Boot();
        sound.PlayLoopSE(SE.LoopWaterCannon);
        sound.SetBGMMute(true);
        Assert.True(Voice("music").IsPaused);
        Assert.DoesNotContain(_game.Audio.Voices, v => v.ClipName == "water");

        sound.SetBGMMute(false);
        sound.PlayLoopSE(SE.LoopWaterCannon);
        sound.SetSEMute(true);
        Assert.True(Voice("music").IsPlaying);
        Assert.DoesNotContain(_game.Audio.Voices, v => v.ClipName == "water");
    }

    [Fact]
    public void A_muted_effect_still_gets_a_real_id_and_plays_silently()
    {
        var sound = Boot();
        sound.SetSEMute(true);
        var id = sound.PlaySE(SE.GetCoin);
        // A positive id tells a muted effect apart from a failed one, which gives -1.
        Assert.True(id > 0);
        var coin = Voice("coin");
        Assert.True(coin.IsPlaying);
        Assert.Equal(0f, coin.Volume);
    }

    [Fact]
    public void A_finished_one_shot_is_forgotten_at_the_next_refresh()
    {
        var sound = Boot();
        var id = sound.PlaySE(SE.GetCoin);
        // The 0.1 s clip has ended by now, yet its entry stays in AudioList until the periodic
        // refresh clears it.
        _game.StepSeconds(0.5);
        Assert.Single(sound.SEClips[0].AudioList);
        _game.StepSeconds(SoundController.RefreshInterval);
        Assert.Empty(sound.SEClips[0].AudioList);
        sound.StopSE(SE.GetCoin, id);
    }

    [Fact]
    public void The_mute_switches_reach_the_file_on_pause_and_the_next_run_keeps_them()
    {
        var sound = Boot();
        sound.SetSEMute(true);
        // The setter changes only memory; the pause below is what writes the save that the next
        // run loads.
        Assert.False(_game.Save.HasKey("SoundVolume"));
        _game.Host.SendPause(true);
        _game.Step();
        _game.Restart();
        sound = Boot();
        Assert.True(sound.IsSEMute);
        Assert.False(sound.IsBGMMute);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_keeps_serving()
    {
        var first = Boot();
        // The first controller outlives this scene change, so the new one finds the place taken
        // and removes its component, but not its object.
        _game.LoadScene(_ => new GameObject("Sound2").AddComponent<SoundController>(), "Second");
        _game.Step();
        Assert.Same(first, SoundController.Instance);
        Assert.True(first.IsAlive());
        Assert.Single(EngineObject.FindObjectsByType<SoundController>());
        Assert.NotNull(_game.Host.Scenes.ActiveScene.RootObjects.Single(r => r.Name == "Sound2"));
    }
}
