/*
 * Checks that the backend without sound output keeps time like a real one: voices advance when
 * Update is called, end after clip length over pitch, and leave a record of each start. The tests
 * drive voices directly, with no SoundManager or host, so time passes through Update alone.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Audio;

public class NullAudioBackendTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0.25f, 1.5f, 10)]
    public void A_one_shot_ends_after_length_over_pitch(float length, float pitch, int frames)
    {
        var backend = new NullAudioBackend();
        var voice = backend.CreateVoice(Clip("c", length), loop: false, AudioVoiceKind.Effect);
        voice.SetPitch(pitch);
        voice.Play();

        // Stops one frame short to pin the exact end: 0.25 s at pitch 1.5 lasts 1/6 s, or 10
        // frames, so the voice still plays after 9.
        for (int i = 0; i < frames - 1; i++) backend.Update(Frame);
        Assert.True(voice.IsPlaying);
        backend.Update(Frame);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_a_pause_holds_its_place()
    {
        var backend = new NullAudioBackend();
        var loop = backend.CreateVoice(Clip("hum", 0.5f), loop: true, AudioVoiceKind.Effect);
        var shot = backend.CreateVoice(Clip("shot", 0.5f), loop: false, AudioVoiceKind.Effect);
        loop.Play();
        shot.Play();
        shot.Pause();
        // Ten seconds, twenty times either clip's length; the paused voice must use up none of its
        // own.
        for (int i = 0; i < 600; i++) backend.Update(Frame);
        Assert.True(loop.IsPlaying);
        Assert.False(shot.IsPlaying);

        shot.Resume();
        // The pause came before any update, so all 30 frames of the half second are still to play.
        for (int i = 0; i < 29; i++) backend.Update(Frame);
        Assert.True(shot.IsPlaying);
        backend.Update(Frame);
        Assert.False(shot.IsPlaying);

        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Starts_are_recorded_by_clip_name_with_their_settings()
    {
        var backend = new NullAudioBackend();
        var a = backend.CreateVoice(Clip("GetCoin", 0.2f), loop: false, AudioVoiceKind.Effect);
        var m = backend.CreateVoice(Clip("BGM.Default", 2f), loop: true, AudioVoiceKind.Music);
        a.SetVolume(0.2f);
        a.SetPitch(1.5f);
        a.Play();
        // Moves the backend's clock between the starts, so the first record has time 0 and the
        // second 0.1.
        backend.Update(0.1f);
        m.Play();
        a.Play();

        Assert.Equal(2, backend.PlayCount("GetCoin"));
        Assert.Equal(new AudioPlayRecord("GetCoin", 0.2f, 1.5f, false, AudioVoiceKind.Effect, 0.0), backend.Plays[0]);
        Assert.Equal(AudioVoiceKind.Music, backend.Plays[1].Kind);
        Assert.Equal(0.1, backend.Plays[1].Time, 6);
        Assert.True(backend.IsPlaying("BGM.Default"));
        Assert.Equal(["GetCoin", "BGM.Default"], backend.PlayingClips);

        a.Dispose();
        Assert.Equal(1, backend.VoiceCount);
        Assert.False(backend.IsPlaying("GetCoin"));
    }

    /// <summary>
    /// Silent samples whose count sets the length. Rounding keeps a product just under a whole
    /// number from losing a sample.
    /// </summary>
    internal static AudioClip Clip(string name, float seconds) => new(name, new float[(int)Math.Round(seconds * AudioFormat.SampleRate)]);
}
