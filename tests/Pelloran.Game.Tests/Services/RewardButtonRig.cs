/*
 * Sets up a game in which a single rewarded-ad button can be pressed and observed. The constructor
 * fixes the ad outcome, readiness and ticket count before the scene creates the button. A test
 * then calls Setup to connect the owner's callbacks, Press to click, and steps S to let the result
 * arrive in Outcomes.
 */
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

/// <summary>A shipped reward button on a canvas, music playing, and an owner that records each outcome.</summary>
public sealed class RewardButtonRig : IDisposable
{
    public const string CanvasName = "Rewards";
    public const string ButtonPath = CanvasName + "/RewardButton";

    public RewardButtonRig(string outcome = "watch", bool ready = true, int tickets = 0)
    {
        // Set reports whether it accepted the value, so a mistyped outcome fails here and not
        // later as a puzzling result.
        S = new ServiceGame(o => Assert.True(o.Set("ads.rewarded.outcome", outcome)));
        S.Hub.Rewarded.Readiness = ready ? RewardedReadiness.Always : RewardedReadiness.Never;
        DataStore.TicketData.VideoTicket = tickets;
        S.Game.LoadScene(_ =>
        {
            new GameObject("Sound").AddComponent<SoundController>().SetClips(
                [new BGMClipMap(BGM.Default, new AudioClip("music", new float[AudioFormat.SampleRate * 4]), 1f)], []);
            var canvas = Ui.OverlayCanvas(CanvasName);
            Button = RewardButtonTemplate.Create(canvas.Transform);
        });
        S.Step();
    }

    public ServiceGame S { get; }
    public UIRewardButton Button { get; private set; } = null!;
    public List<bool> Outcomes { get; } = new();
    public bool Allow { get; set; } = true;

    /// <summary>The owner's setup, started as the loop would so the button's awaits resume on the loop.</summary>
    public void Setup(string logName = "vip") => Setup(logName, Outcomes.Add);

    public void Setup(string logName, Action<bool> onClose) => S.Game.InLoop(() =>
    {
        // Allow is read through a lambda each time the button asks, so a test can change it after
        // Setup.
        Button.Setup(logName, () => Allow, onClose);
        return 0;
    });

    public void Press() => S.Game.Click(ButtonPath);

    /// <summary>
    /// Single throws unless exactly one voice plays the clip named "music", which the constructor
    /// supplies.
    /// </summary>
    public bool MusicPaused => S.Game.Audio.Voices.Single(v => v.ClipName == "music").IsPaused;

    public string Label => Part<Text>("Label").Value;
    public string Count => Part<Text>("TicketCount").Value;
    public bool Shown(string part) => Button.Transform.Find(part)!.GameObject.ActiveSelf;

    private T Part<T>(string name) where T : Component => Button.Transform.Find(name)!.GameObject.GetComponent<T>()!;

    /// <summary>
    /// Reads the save file and not DataStore, so it shows what was written to disk; null means that
    /// no value is stored there.
    /// </summary>
    public int? SavedTickets => S.Saved("TicketData", "VideoTicket")?.GetInt32();

    public void Dispose() => S.Dispose();
}
