/*
 * Checks the sounds GameClips hands out by measuring their samples: length, loudness, ending,
 * pitch and, for loops, the joint between end and start. SoundEffectKeys is the expected key list;
 * it is compared with the real one and also drives the per-clip and pairwise tests, so a new
 * effect has to be entered there. Keys that begin with "Loop" follow other rules than one-shots,
 * because they are not expected to fade out.
 */
using Pelloran.Content;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Audio;

public class GameClipsTests
{
    /// <summary>
    /// Compared with GameClips.EffectKeys element by element, so the order counts as well as the
    /// names.
    /// </summary>
    private static readonly string[] SoundEffectKeys =
    [
        "BlockUnlock", "BlockUnlocked", "SwingHammer", "HitHammer", "BreakScrap", "GetCoin", "GetScrap", "PopScraps",
        "OpenDialog", "CloseDialog", "SwingTireTree", "SpinRoulette", "ConsumeScrap", "RepairParts", "RepairFix",
        "StartEngine", "RunCar", "SpinDriver", "SpinStop", "LoopWaterCannon", "LoopWasherWater", "LoopWasherMech",
        "ButtonClick", "ButtonClickCancel",
    ];

    /// <summary>
    /// Public because xUnit's MemberData needs a public static member; it turns each key into a
    /// test case of its own.
    /// </summary>
    public static TheoryData<string> Keys => new(SoundEffectKeys);

    [Fact]
    public void Every_sound_effect_key_has_a_clip_and_no_other()
    {
        Assert.Equal(SoundEffectKeys, GameClips.EffectKeys);
        Assert.Equal(["LoopWaterCannon", "LoopWasherWater", "LoopWasherMech"], GameClips.LoopKeys);
        // An unknown key has two outcomes: TryEffect answers false, Effect throws.
        Assert.False(GameClips.TryEffect("Nope", out _));
        Assert.Throws<KeyNotFoundException>(() => GameClips.Effect("Nope"));
    }

    [Theory]
    [InlineData("StartEngine", 0.8)]
    [InlineData("RunCar", 1.2)]
    [InlineData("ButtonClick", 0.04)]
    [InlineData("ButtonClickCancel", 0.05)]
    [InlineData("HitHammer", 0.15)]
    [InlineData("BreakScrap", 0.35)]
    [InlineData("GetCoin", 0.2)]
    [InlineData("GetScrap", 0.06)]
    [InlineData("PopScraps", 0.3)]
    [InlineData("LoopWaterCannon", 1.0)]
    [InlineData("LoopWasherWater", 1.0)]
    [InlineData("LoopWasherMech", 1.0)]
    public void Named_clips_have_their_lengths(string key, double seconds)
    {
        // Compared to three decimals, which leaves room for rounding to whole samples: one sample
        // at 44100 Hz lasts about 0.00002 s.
        Assert.Equal(seconds, GameClips.Effect(key).Length, 3);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_clip_is_a_short_audible_mono_sound(string key)
    {
        var clip = GameClips.Effect(key);
        Assert.Equal(key, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        // StartEngine, RunCar and the loops last 0.8 s or more and have their lengths checked
        // above. For the rest, the 1e-4 s margin is about four samples.
        if (key is not ("StartEngine" or "RunCar") && !key.StartsWith("Loop", StringComparison.Ordinal))
            Assert.InRange(clip.Length, 0.03f - 1e-4f, 0.45f + 1e-4f);
        // Audible, and built below full scale so nothing was clipped flat.
        float peak = clip.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.1f, 0.99f);
        // One-shots fade to silence instead of cutting off with a click.
        if (!key.StartsWith("Loop", StringComparison.Ordinal))
            Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Fact]
    public void No_two_clips_sound_the_same()
    {
        var clips = SoundEffectKeys.Select(GameClips.Effect).ToList();
        // Starting j after i compares each pair once, 276 pairs for 24 keys. Sample counts are
        // compared first, so clips of different length are never read through.
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.False(
                    clips[i].SampleCount == clips[j].SampleCount && clips[i].Samples.SequenceEqual(clips[j].Samples),
                    $"{clips[i].Name} and {clips[j].Name} are the same sound");
    }

    [Theory]
    [InlineData("ButtonClick", 1000.0)]
    [InlineData("ButtonClickCancel", 600.0)]
    public void Button_clicks_have_their_pitch(string key, double hertz)
    {
        var clip = GameClips.Effect(key);
        // A plain tone rises through zero once per cycle, so crossings divided by seconds give its
        // pitch. ButtonClick lasts 0.04 s, so 1000 Hz means about 40 crossings, and the 5% range
        // accepts 38 to 42.
        Assert.InRange(RisingCrossings(clip.Samples) / clip.Length, hertz * 0.95, hertz * 1.05);
    }

    [Theory]
    [InlineData("LoopWaterCannon")]
    [InlineData("LoopWasherWater")]
    [InlineData("LoopWasherMech")]
    public void Loops_meet_themselves_at_the_seam(string key)
    {
        var s = GameClips.Effect(key).Samples;
        // A loop need not end in silence, only join without a jump larger than its waveform
        // usually makes. With a mean step of 0.01, the gap from last sample to first may be up to
        // 0.041; the added 1e-3 keeps the limit above zero for very quiet sounds.
        double meanStep = Enumerable.Range(1, s.Length - 1).Average(i => Math.Abs(s[i] - s[i - 1]));
        double seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 4 * meanStep + 1e-3, $"seam {seam} against a mean step of {meanStep}");
    }

    [Fact]
    public void Music_is_a_sixteen_second_seamless_loop()
    {
        var music = GameClips.Music();
        Assert.Equal("BGM.Default", music.Name);
        // Asking without a name and asking for DefaultMusic must give the same object, not merely
        // equal samples.
        Assert.Same(music, GameClips.Music(GameClips.DefaultMusic));
        Assert.Equal(16.0, music.Length, 3);
        Assert.InRange(music.Samples.Max(Math.Abs), 0.3f, 1f);
        Assert.InRange(Math.Abs(music.Samples[0] - music.Samples[^1]), 0f, 0.01f);
        // Sound throughout, not a short phrase padded with silence.
        for (int second = 0; second < 15; second++)
            Assert.True(music.Samples.Skip(second * 44100).Take(44100).Max(Math.Abs) > 0.1f, $"silent at {second} s");
        Assert.Throws<KeyNotFoundException>(() => GameClips.Music("Other"));
    }

    private static int RisingCrossings(float[] s)
    {
        int n = 0;
        // A sample of exactly zero counts as the upper side, so -0.2, 0, 0.3 is one crossing, not
        // two. A clip that starts at zero gets no crossing for its first sample.
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }
}
