using Pelloran.Engine;

namespace Pelloran.Content;

/// <summary>
/// The game's sounds, synthesised at start. Effects are keyed and named by their sound-effect
/// key ("GetCoin"); the music by its music key, its clip named "BGM." + key. Each clip is built
/// once and shared.
/// </summary>
public static class GameClips
{
    public const string DefaultMusic = "Default";

    /// <summary>Every clip plays at its full level; the sound settings scale it.</summary>
    public const float MaxVolume = 1f;

    /// <summary>Length of every loop clip, which repeats without a seam.</summary>
    public const float LoopLength = 1f;

    private static readonly Dictionary<string, Func<Signal>> s_effects = new()
    {
        ["BlockUnlock"] = BlockUnlock,
        ["BlockUnlocked"] = BlockUnlocked,
        ["SwingHammer"] = SwingHammer,
        ["HitHammer"] = HitHammer,
        ["BreakScrap"] = BreakScrap,
        ["GetCoin"] = GetCoin,
        ["GetScrap"] = GetScrap,
        ["PopScraps"] = PopScraps,
        ["OpenDialog"] = () => Synth.Sweep(Waveform.Sine, 440f, 880f, 0.12f, 0.45f, SweepCurve.Exponential).Envelope(Adsr.Edges()),
        ["CloseDialog"] = () => Synth.Sweep(Waveform.Sine, 880f, 440f, 0.12f, 0.45f, SweepCurve.Exponential).Envelope(Adsr.Edges()),
        ["SwingTireTree"] = SwingTireTree,
        ["SpinRoulette"] = SpinRoulette,
        ["ConsumeScrap"] = ConsumeScrap,
        ["RepairParts"] = RepairParts,
        ["RepairFix"] = RepairFix,
        ["StartEngine"] = StartEngine,
        ["RunCar"] = RunCar,
        ["SpinDriver"] = SpinDriver,
        ["SpinStop"] = SpinStop,
        ["LoopWaterCannon"] = LoopWaterCannon,
        ["LoopWasherWater"] = LoopWasherWater,
        ["LoopWasherMech"] = LoopWasherMech,
        ["ButtonClick"] = () => Synth.Tone(Waveform.Sine, 1000f, 0.04f, 0.5f).Envelope(Adsr.Edges(0.004f)),
        ["ButtonClickCancel"] = () => Synth.Tone(Waveform.Sine, 600f, 0.05f, 0.5f).Envelope(Adsr.Edges(0.004f)),
    };

    private static readonly Dictionary<string, Func<Signal>> s_music = new()
    {
        [DefaultMusic] = Music,
    };

    private static readonly Dictionary<string, AudioClip> s_built = new();
    private static readonly Lock s_lock = new();

    /// <summary>Effect keys, in key order.</summary>
    public static IReadOnlyList<string> EffectKeys { get; } = s_effects.Keys.ToArray();

    public static IReadOnlyList<string> MusicKeys { get; } = s_music.Keys.ToArray();

    /// <summary>Effect keys played as loops.</summary>
    public static IReadOnlyList<string> LoopKeys { get; } = s_effects.Keys.Where(k => k.StartsWith("Loop", StringComparison.Ordinal)).ToArray();

    public static AudioClip Effect(string key)
        => TryEffect(key, out var clip) ? clip : throw new KeyNotFoundException($"No sound effect named '{key}'.");

    public static bool TryEffect(string key, out AudioClip clip) => TryBuild(s_effects, key, key, out clip);

    public static AudioClip Music(string key = DefaultMusic)
        => TryBuild(s_music, key, "BGM." + key, out var clip) ? clip : throw new KeyNotFoundException($"No music named '{key}'.");

    private static bool TryBuild(Dictionary<string, Func<Signal>> table, string key, string name, out AudioClip clip)
    {
        lock (s_lock)
        {
            if (s_built.TryGetValue(name, out clip!)) return true;
            if (!table.TryGetValue(key, out var build)) return false;
            clip = build().ToClip(name);
            s_built[name] = clip;
            return true;
        }
    }

    // Coin dropping into a lock: a 0.06 s blip at 1,320 Hz, repeated fast while paying.
    private static Signal BlockUnlock() =>
        Synth.Tone(Waveform.Triangle, 1320f, 0.06f, 0.6f).Decay(0.015f).Envelope(Adsr.Edges(0.002f));

    // The block growing in: a 0.45 s pop rising from 660 to 990 Hz.
    private static Signal BlockUnlocked() =>
        Synth.Sweep(Waveform.Triangle, 660f, 990f, 0.45f, 0.55f, SweepCurve.Exponential)
            .Envelope(new Adsr(0.005f, 0.08f, 0.7f, 0.12f));

    private static Signal SwingHammer() =>
        Synth.Noise(0.22f, 0.9f, seed: 30).HighPass(400f).LowPass(1800f).Normalize(0.5f)
            .Envelope(new Adsr(0.12f, 0f, 1f, 0.1f));

    // Metal on metal: inharmonic partials and a click, dying fast.
    private static Signal HitHammer() =>
        Synth.Mix(
                Synth.Tone(Waveform.Square, 520f, 0.15f, 0.25f),
                Synth.Tone(Waveform.Sine, 1390f, 0.15f, 0.4f),
                Synth.Tone(Waveform.Sine, 2130f, 0.15f, 0.25f),
                Synth.Noise(0.02f, 0.5f, seed: 31).HighPass(2000f))
            .Decay(0.035f).Envelope(Adsr.Edges(0.001f)).Normalize(0.8f);

    private static Signal BreakScrap() =>
        Synth.Mix(
                Synth.Sweep(Waveform.Noise, 1200f, 150f, 0.35f, 0.6f, SweepCurve.Exponential, seed: 32),
                Synth.Noise(0.35f, 0.8f, seed: 320).LowPass(900f))
            .Tremolo(30f, 0.6f).Decay(0.12f).Envelope(Adsr.Edges(0.002f));

    // B5 then E6, the second ringing out.
    private static Signal GetCoin() =>
        Synth.Concat(
                Synth.Tone(Waveform.Sine, 987.77f, 0.06f, 0.5f).Add(Synth.Tone(Waveform.Sine, 1975.5f, 0.06f, 0.12f)).Envelope(Adsr.Edges(0.002f)),
                Synth.Tone(Waveform.Sine, 1318.5f, 0.14f, 0.5f).Add(Synth.Tone(Waveform.Sine, 2637f, 0.14f, 0.12f)).Decay(0.05f).Envelope(Adsr.Edges(0.002f)));

    private static Signal GetScrap() =>
        Synth.Mix(
                Synth.Tone(Waveform.Square, 2200f, 0.06f, 0.3f),
                Synth.Noise(0.06f, 0.2f, seed: 51).HighPass(3000f))
            .Decay(0.01f).Envelope(Adsr.Edges(0.001f));

    // A burst of scrap thrown out: airy noise with a rising undertone.
    private static Signal PopScraps() =>
        Synth.Mix(
                Synth.Noise(0.3f, 1f, seed: 52).HighPass(800f).LowPass(4000f).Normalize(0.45f),
                Synth.Sweep(Waveform.Sine, 300f, 900f, 0.3f, 0.2f, SweepCurve.Exponential))
            .Envelope(new Adsr(0.04f, 0.06f, 0.7f, 0.18f));

    private static Signal SwingTireTree() =>
        Synth.Mix(
                Synth.Sweep(Waveform.Triangle, 180f, 110f, 0.3f, 0.45f).Tremolo(12f, 0.5f),
                Synth.Noise(0.3f, 0.6f, seed: 90).LowPass(600f))
            .Envelope(new Adsr(0.03f, 0.05f, 0.8f, 0.15f));

    private static Signal SpinRoulette() =>
        Synth.Mix(
                Synth.Tone(Waveform.Square, 3200f, 0.03f, 0.25f),
                Synth.Noise(0.03f, 0.4f, seed: 110).HighPass(2000f))
            .Decay(0.006f).Envelope(Adsr.Edges(0.001f));

    private static Signal ConsumeScrap() =>
        Synth.Sweep(Waveform.Saw, 600f, 180f, 0.2f, 0.5f, SweepCurve.Exponential).LowPass(2500f)
            .Envelope(Adsr.Pluck(0.005f));

    // A ratchet: three clicks.
    private static Signal RepairParts()
    {
        Signal Click(int seed) =>
            Synth.Mix(Synth.Tone(Waveform.Square, 1800f, 0.02f, 0.3f), Synth.Noise(0.02f, 0.3f, seed).HighPass(1500f))
                .Decay(0.005f).Envelope(Adsr.Edges(0.001f))
                .Then(Synth.Silence(0.07f));
        return Synth.Concat(Click(131), Click(132), Click(133));
    }

    private static Signal RepairFix() =>
        Synth.Concat(
                Synth.Tone(Waveform.Square, 660f, 0.15f, 0.25f).Envelope(new Adsr(0.005f, 0.05f, 0.7f, 0.02f)),
                Synth.Tone(Waveform.Square, 990f, 0.25f, 0.25f).Envelope(new Adsr(0.005f, 0.05f, 0.7f, 0.15f)))
            .LowPass(3000f);

    private static Signal StartEngine() =>
        Synth.Mix(
                Synth.Sweep(Waveform.Saw, 38f, 72f, 0.8f, 0.6f),
                Synth.Sweep(Waveform.Square, 19f, 36f, 0.8f, 0.25f),
                Synth.Noise(0.8f, 0.8f, seed: 133).LowPass(200f))
            .LowPass(400f).Tremolo(9f, 0.5f).Normalize(0.8f)
            .Envelope(new Adsr(0.1f, 0.1f, 0.85f, 0.2f));

    // The engine revving away as the car drives off.
    private static Signal RunCar() =>
        Synth.Mix(
                Synth.Sweep(Waveform.Saw, 70f, 130f, 1.2f, 0.6f),
                Synth.Noise(1.2f, 0.6f, seed: 134).LowPass(300f))
            .LowPass(600f).Tremolo(14f, 0.3f).Normalize(0.7f)
            .Envelope(new Adsr(0.05f, 0.1f, 0.9f, 0.4f));

    private static Signal SpinDriver() =>
        Synth.Sweep(Waveform.Square, 300f, 900f, 0.35f, 0.3f, SweepCurve.Exponential).LowPass(2500f)
            .Tremolo(20f, 0.5f).Envelope(new Adsr(0.02f, 0.05f, 0.8f, 0.1f));

    private static Signal SpinStop() =>
        Synth.Mix(
                Synth.Tone(Waveform.Triangle, 880f, 0.2f, 0.5f),
                Synth.Tone(Waveform.Sine, 1760f, 0.2f, 0.15f))
            .Decay(0.06f).Envelope(Adsr.Edges(0.002f));

    // Loops: noise built a little long and folded into an exact second; the hum's whole-hertz
    // partials repeat every second by themselves.
    private static Signal LoopWaterCannon() =>
        Synth.Noise(LoopLength + 0.1f, 1f, seed: 170).HighPass(500f).LowPass(6000f).Seamless(LoopLength).Normalize(0.4f);

    private static Signal LoopWasherWater() =>
        Synth.Noise(LoopLength + 0.1f, 1f, seed: 190).LowPass(1200f).Seamless(LoopLength).Normalize(0.45f).Tremolo(3f, 0.4f);

    private static Signal LoopWasherMech() =>
        Synth.Mix(
                Synth.Tone(Waveform.Saw, 55f, 2 * LoopLength, 0.5f),
                Synth.Tone(Waveform.Sine, 110f, 2 * LoopLength, 0.3f))
            .LowPass(800f).Slice(LoopLength, LoopLength).Tremolo(2f, 0.3f).Normalize(0.5f);

    // Sixteen seconds at 110 beats a minute in A minor pentatonic: a triangle lead over a sine
    // bass. Every note ends in silence, so the loop has no seam.
    private static Signal Music()
    {
        const float eighth = 60f / 110f / 2f;
        float[] scale = [440f, 523.25f, 587.33f, 659.26f, 783.99f, 880f, 1046.5f];
        // (scale step, eighths); a negative step is a rest.
        (int Step, int Length)[] melody =
        [
            (0, 2), (2, 1), (3, 1), (4, 2), (3, 1), (2, 1), (3, 2), (1, 1), (0, 1), (1, 2), (-1, 2),
            (3, 1), (4, 1), (5, 2), (4, 1), (3, 1), (2, 2), (3, 1), (2, 1), (1, 1), (0, 1), (1, 2), (0, 2),
            (5, 2), (4, 1), (5, 1), (6, 2), (5, 2), (4, 1), (3, 1), (2, 1), (3, 1), (4, 2), (3, 2),
            (2, 1), (1, 1), (0, 2), (1, 1), (2, 1), (0, 4),
        ];
        // Bass roots, each half a bar; the last one a quarter to fit the sixteen seconds.
        float[] bass = [110f, 110f, 130.81f, 98f, 110f, 110f, 146.83f, 82.41f, 130.81f, 130.81f, 146.83f, 98f, 110f, 110f, 110f];

        var lead = new List<Signal>();
        foreach (var (step, length) in melody)
        {
            lead.Add(step < 0
                ? Synth.Silence(length * eighth)
                : Synth.Tone(Waveform.Triangle, scale[step], length * eighth, 0.28f).Envelope(new Adsr(0.01f, 0.08f, 0.6f, 0.06f)));
        }
        var low = new List<Signal>();
        for (int i = 0; i < bass.Length; i++)
        {
            int length = i == bass.Length - 1 ? 2 : 4;
            low.Add(Synth.Tone(Waveform.Sine, bass[i], length * eighth, 0.35f).Envelope(new Adsr(0.02f, 0.2f, 0.7f, 0.1f)));
        }
        return Synth.Mix(Synth.Silence(16f), Synth.Concat(lead.ToArray()), Synth.Concat(low.ToArray()));
    }
}
