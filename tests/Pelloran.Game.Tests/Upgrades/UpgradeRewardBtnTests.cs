/*
 * Checks the upgrade reward button from the outside, in a headless game with stubbed ad outcomes.
 * The rig sets the ad options and the ticket count, builds a scene with looped-up voices and the
 * button, and steps once so the button has drawn its first face. A test then calls Ask, which
 * starts ShowReward inside the game loop and returns its task, and steps frames until that task
 * completes. Results are read back from the button's child objects, the music voice, the ticket
 * store and the recorded ad calls.
 */
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Services;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>A shipped upgrade reward button on a canvas with music playing.</summary>
public sealed class UpgradeButtonRig : IDisposable
{
    public UpgradeButtonRig(string outcome = "watch", string ready = "always", int tickets = 0)
    {
        // Set reports whether it took the option, so a mistyped key or value fails here and not as
        // a puzzling result later in a test.
        S = new ServiceGame(o =>
        {
            Assert.True(o.Set("ads.rewarded.outcome", outcome));
            Assert.True(o.Set("ads.rewarded.ready", ready));
        });
        // The count goes in before the scene creates the button, so the face drawn in the first
        // step already reflects it.
        DataStore.TicketData.VideoTicket = tickets;
        S.Game.LoadScene(_ =>
        {
            new GameObject("Sound").AddComponent<SoundController>().SetClips(
                [new BGMClipMap(BGM.Default, new AudioClip("music", new float[AudioFormat.SampleRate * 4]), 1f)], []);
            var canvas = Ui.OverlayCanvas("Rows");
            Button = UpgradeRewardButtonTemplate.Create(canvas.Transform);
        });
        S.Step();
    }

    public ServiceGame S { get; }
    public UpgradeRewardBtn Button { get; private set; } = null!;

    public Task<bool> Ask(string logName = "upgrade_hammer") => S.Game.InLoop(() => Button.ShowReward(logName));

    /// <summary>
    /// The voice is found by clip name, and Single throws if it is gone or doubled, so a false
    /// result also proves that the music still has its voice.
    /// </summary>
    public bool MusicPaused => S.Game.Audio.Voices.Single(v => v.ClipName == "music").IsPaused;
    public string Label => Part<Text>("Label").Value;
    public string Count => Part<Text>("TicketCount").Value;
    /// <summary>
    /// ActiveSelf is the part's own flag and ignores inactive parents; a part name that does not
    /// exist throws.
    /// </summary>
    public bool Shown(string part) => Button.Transform.Find(part)!.GameObject.ActiveSelf;
    private T Part<T>(string name) where T : Component => Button.Transform.Find(name)!.GameObject.GetComponent<T>()!;

    public int Shows => S.Records("ads", "showReward").Count;

    public void Dispose() => S.Dispose();
}

public sealed class UpgradeRewardBtnTests
{
    [Fact]
    public void Held_tickets_answer_at_once_without_a_video_and_the_face_counts_down()
    {
        using var r = new UpgradeButtonRig(tickets: 3);
        Assert.Equal(("x3", "Free", false), (r.Count, r.Label, r.Shown("VideoIcon")));
        // The mark is taken after the rig's first step, so the empty lists below cover only what
        // Ask caused.
        var mark = r.S.Mark();
        var answer = r.Ask();
        // No frame has been stepped since Ask, so the ticket path must finish inside the call
        // itself. Only the save needs the step that follows.
        Assert.True(ServiceGame.Done(answer));
        Assert.Equal(("x2", 2), (r.Count, DataStore.TicketData.VideoTicket));
        r.S.Step();
        Assert.Equal(2, r.S.Saved("TicketData", "VideoTicket")?.GetInt32());
        Assert.Empty(r.S.Since(mark, "ads"));
        Assert.Empty(r.S.Events(mark));
        Assert.False(r.MusicPaused);
    }

    [Fact]
    public void The_last_ticket_brings_back_the_video_icon_and_the_authored_label()
    {
        using var r = new UpgradeButtonRig(tickets: 1);
        Assert.True(ServiceGame.Done(r.Ask()));
        Assert.Equal(("Watch", "", true, false, false), (r.Label, r.Count, r.Shown("VideoIcon"), r.Shown("TicketIcon"), r.Shown("TicketCount")));
    }

    [Theory]
    [InlineData("watch", true)]
    [InlineData("skip", false)]
    public void A_ready_video_plays_at_once_with_the_music_paused_and_resumed(string outcome, bool earned)
    {
        using var r = new UpgradeButtonRig(outcome);
        var answer = r.Ask();
        Assert.False(r.Shown("Loading"));
        r.S.Step(2);
        Assert.True(r.MusicPaused);
        r.S.StepUntil(() => answer.IsCompleted, 600);
        r.S.Step();
        Assert.Equal(earned, ServiceGame.Done(answer));
        Assert.False(r.MusicPaused);
        Assert.Equal(1, r.Shows);
        // A watched video leaves the button locked, while a skipped one unlocks it for another
        // try.
        Assert.Equal(!earned, r.Button.Interactive);
        Assert.False(r.Shown("Loading"));
    }

    [Fact]
    public void A_video_that_loads_later_is_waited_for_with_the_marker_and_the_button_locked()
    {
        using var r = new UpgradeButtonRig(ready: "after:2");
        var answer = r.Ask();
        r.S.Step(30);
        Assert.Equal((true, true, false), (r.Button.IsLoading, r.Shown("Loading"), r.Button.Interactive));
        // The count starts at 30 for the frames already stepped above. The cap of 400 ends the
        // loop if loading never stops, and the range check then fails.
        var frames = 30;
        while (r.Button.IsLoading && frames < 400) { r.S.Step(); frames++; }
        Assert.InRange(frames, 100, 135);
        r.S.StepUntil(() => answer.IsCompleted, 600);
        Assert.True(ServiceGame.Done(answer));
        Assert.False(r.Shown("Loading"));
    }

    [Fact]
    public void A_cancel_ends_the_wait_with_false_and_restores_the_button()
    {
        using var r = new UpgradeButtonRig(ready: "never");
        var answer = r.Ask();
        r.S.Step(5);
        r.Button.CancelIfNeed();
        // The wait notices the cancel while frames run, so the result is read only after stepping.
        r.S.Step(2);
        Assert.True(answer.IsCompleted);
        Assert.False(ServiceGame.Done(answer));
        Assert.Equal((false, false, true), (r.Button.IsLoading, r.Shown("Loading"), r.Button.Interactive));
        Assert.Equal(0, r.Shows);
    }

    [Fact]
    public void A_cancel_while_idle_does_not_end_a_later_wait()
    {
        using var r = new UpgradeButtonRig(ready: "never");
        // With no wait pending this call must leave nothing behind. As no video ever becomes ready
        // here, a remembered cancel would show up as a completed answer below.
        r.Button.CancelIfNeed();
        r.S.Step(2);
        var answer = r.Ask();
        r.S.Step(10);
        Assert.False(answer.IsCompleted);
        Assert.True(r.Button.IsLoading);
    }

    [Fact]
    public void A_button_destroyed_in_the_wait_answers_false_and_neither_pauses_nor_shows()
    {
        using var r = new UpgradeButtonRig(ready: "never");
        var answer = r.Ask();
        r.S.Step(5);
        r.S.Game.InLoop(() => { EngineObject.Destroy(r.Button.GameObject); return 0; });
        // A video becomes ready only after the button is gone. Without this, zero shows would
        // prove nothing, since a wait that had survived would have had nothing to play.
        r.S.Hub.Rewarded.Readiness = RewardedReadiness.Always;
        r.S.Step(10);
        Assert.True(answer.IsCompleted, answer.Status + " " + r.Button.IsAlive() + " " + r.Button.IsLoading);
        Assert.False(ServiceGame.Done(answer));
        Assert.False(r.MusicPaused);
        Assert.Equal(0, r.Shows);
    }

    [Fact]
    public void A_negative_ticket_count_takes_the_video_path_and_stays()
    {
        // A negative count must be treated like zero, not as held tickets: -3 leads to one video
        // and is still -3 afterwards, so nothing is taken from it.
        using var r = new UpgradeButtonRig(tickets: -3);
        Assert.Equal(("Watch", false), (r.Label, r.Shown("TicketIcon")));
        var answer = r.Ask();
        r.S.StepUntil(() => answer.IsCompleted, 600);
        Assert.True(ServiceGame.Done(answer));
        Assert.Equal((1, -3), (r.Shows, DataStore.TicketData.VideoTicket));
    }
}
