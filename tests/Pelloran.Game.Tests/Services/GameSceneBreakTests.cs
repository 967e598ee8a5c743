/*
 * Plays one ad break in the real game scene, from standing idle to dismissal, with the simulated
 * video closed by clicks. The constructor boots the host, waits for the game scene and closes the
 * tutorial panel, which would otherwise hold idle breaks back. The test then closes one video
 * early and watches a second to its end, checking the offer, the music and the player's control at
 * each stage.
 */
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Core;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

/// <summary>The game scene as a new player meets an ad break with breaks switched on and the video answered by hand.</summary>
public sealed class GameSceneBreakTests : IDisposable
{
    private const string Offer = InterstitialDialogTemplate.Name + "/Root/Reward";
    private const string Video = ServiceDefaults.SystemCanvasName + "/RewardedVideo";

    /// <summary>
    /// Start delays are zero so that the services are up early. The interactive outcome leaves the
    /// video on screen until the test clicks Close.
    /// </summary>
    private readonly GameTestHost _game = new(services: o =>
    {
        o.Publisher.InitDelay = 0;
        o.Publisher.AdServiceInitDelay = 0;
        o.Analytics.Delay = 0;
        o.Publisher.RemoteConfig = new() { ["GoldenScrapReward"] = 1L, ["InterLeaveAlone"] = 1L, ["InterStartLevel"] = 1L };
        o.Publisher.MinInterstitialInterval = 5;
        o.Ads.RewardedOutcome = RewardedOutcome.Interactive;
    });

    public GameSceneBreakTests()
    {
        ContentRoot.Install(_game.Host, headless: true);
        _game.Host.Scenes.LoadSceneNow(BootScene.Name);
        // Waits at most 600 frames; the assertion after it reports a boot that never reached the
        // game scene.
        for (var i = 0; i < 600 && _game.Host.Scenes.ActiveScene.Name != GameScene.Name; i++) _game.Step();
        Assert.Equal(GameScene.Name, _game.Host.Scenes.ActiveScene.Name);
        _game.Step(3);
        // Idle breaks wait while the how-to-play panel holds the player.
        Meta.TutorialPanel.Close(_game);
    }

    public void Dispose() => _game.Dispose();

    private static bool Shown(string path) => UiSystem.Get().Find(path) is { ActiveInHierarchy: true };

    private static string? TextAt(string path) => UiSystem.Get().Find(path)?.GetComponent<Text>()?.Value;

    [Fact]
    public void Standing_still_brings_the_offer_and_only_a_video_watched_to_the_end_dismisses_it()
    {
        _game.StepSeconds(4);
        Assert.False(Shown(Offer));
        // Eleven seconds of standing in all, well past the point where an idle break is due.
        _game.StepSeconds(7);
        Assert.True(Shown(Offer));
        var player = Pelloran.Player.PlayerAccsessor.Player!;
        Assert.True(player.CancelControl);

        // The looping clips are noted before the video starts, so the same ones can be checked as
        // paused and later as playing. NotEmpty matters because Assert.All would pass on an empty
        // list.
        var music = _game.Audio.Voices.Where(v => v.IsPlaying && v.Loop).Select(v => v.ClipName).ToArray();
        Assert.NotEmpty(music);
        _game.Click(Offer + "/Watch");
        _game.Step(2);
        Assert.True(Shown(Video));
        Assert.All(music, clip => Assert.Contains(_game.Audio.Voices, v => v.ClipName == clip && v.IsPaused));
        Assert.Equal("Rewarded video (simulated)", TextAt(Video + "/Panel/Title"));
        Assert.Equal("3", TextAt(Video + "/Panel/Countdown"));
        _game.StepSeconds(1.5);
        // The countdown shows remaining time rounded up: 3 less 1.5 leaves 1.5, shown as "2".
        Assert.Equal("2", TextAt(Video + "/Panel/Countdown"));
        _game.StepSeconds(0.5);
        // Closed after about 2 of the 3 seconds, so no reward is due: the offer stays, the music
        // resumes and Watch can be clicked again.
        _game.Click(Video + "/Panel/Close");
        _game.Step(2);
        Assert.False(Shown(Video));
        Assert.True(Shown(Offer));
        Assert.All(music, clip => Assert.Contains(_game.Audio.Voices, v => v.ClipName == clip && v.IsPlaying));
        Assert.True(UiSystem.Get().Find(Offer + "/Watch")!.GetComponent<Button>()!.Interactable);

        _game.Click(Offer + "/Watch");
        // Just past the full 3 seconds, so the countdown has changed to the earned text before
        // Close is clicked.
        _game.StepSeconds(3.2);
        Assert.Equal("Reward earned", TextAt(Video + "/Panel/Countdown"));
        _game.Click(Video + "/Panel/Close");
        _game.Step(4);
        Assert.False(Shown(Video));
        Assert.Null(UiSystem.Get().Find(InterstitialDialogTemplate.Name));
        Assert.False(player.CancelControl);
        Assert.False(DialogController.Reservated);
        // Two videos were shown, yet one reward is logged, so the early close gave none.
        Assert.Single(_game.Services.Log.Of("ads", "event"), r => r.Name == "RewardReceived");
    }
}
