/*
 * Build creates a camera, a caption and an AudioCheck, which does the sound work. Its Start makes
 * the clips in code and starts the music, and its Update plays bursts of the blip, one per frame.
 * The blip field doubles as the ready flag: without a sound manager at Start it stays null and
 * Update does nothing.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content.Showcase;

/// <summary>A scene to check sound output by ear: a looping music stream and bursts of 20 overlapping plays of one clip.</summary>
public static class AudioCheckScene
{
    public const string Name = "AudioCheck";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var canvas = Ui.OverlayCanvas("Audio HUD");
        var label = Ui.Fill("Label", canvas.Transform);
        Ui.Text(label, "Audio check: music loop, and 20 overlapping blips every 3 s", 56, Color.Hex("#1B2A41"));
        new GameObject("Player").AddComponent<AudioCheck>();
    }
}

/// <summary>Starts the music, then every few seconds starts 20 blips a frame apart.</summary>
public sealed class AudioCheck : Behaviour
{
    public const int Overlapping = 20;
    private AudioClip? _blip;
    private double _nextBurst;
    /// <summary>
    /// Plays left in the current burst; zero means waiting for the next one.
    /// </summary>
    private int _pending;

    protected override void Start()
    {
        var sound = SoundManager.Current;
        if (sound is null) { Log.Warning("audio check: no sound manager"); return; }
        _blip = Synth.Tone(Waveform.Square, 880, 0.6f, 0.3f).Envelope(Adsr.Pluck()).ToClip("blip");
        var notes = new[] { 262f, 330f, 392f, 523f };
        var melody = Synth.Concat(notes.Select(f => Synth.Tone(Waveform.Triangle, f, 0.25f, 0.4f).Envelope(Adsr.Edges())).ToArray());
        sound.PlayMusic(melody.ToClip("music loop"), 0.4f);
        Log.Info("audio check: music started");
    }

    protected override void Update()
    {
        var sound = SoundManager.Current;
        if (sound is null || _blip is null) return;
        // The three seconds count from the start of a burst, and a new one waits until the last
        // has played out. The first starts at once, as _nextBurst begins at 0.
        if (_pending == 0 && Time.UnscaledElapsed >= _nextBurst) { _pending = Overlapping; _nextBurst = Time.UnscaledElapsed + 3; }
        if (_pending == 0) return;
        // The last argument climbs by 0.05 per play, from 1 at 20 pending to 1.95 at 1 pending.
        sound.Play(_blip, 0.2f, 1f + 0.05f * (Overlapping - _pending));
        if (--_pending == 0) Log.Info($"audio check: {Overlapping} overlapping plays started, {sound.Active.Count} active");
    }
}
