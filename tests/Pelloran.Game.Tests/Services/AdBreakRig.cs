/*
 * Builds a small game scene in which a test can run an ad break from trigger to release without
 * the full player or HUD. The constructor starts a ServiceGame with the chosen remote config and
 * video outcome, points the AdBreakPlayer hooks at the fakes, then loads a scene with dialogs,
 * sound, player and idle starter. The break drives CharacterNavigator and FakeHammerTimer, which
 * record what was done to them, while tests set FakeDrag and the navigator's flags to imitate
 * play. Tests then step S and read the dialog, music and callback count. Disposing the rig
 * disposes S.
 */
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Game.Tests.Services;

/// <summary>Stands in for the player's character until it lands: the gates and flags a break drives, recorded.</summary>
public sealed class CharacterNavigator : Behaviour, IBreakCharacter
{
    public bool AgentStopped { get; private set; }
    public bool MotionStopped { get; private set; }
    public int Unequips { get; private set; }
    public bool EquipStop { get; set; }
    public bool CancelControl { get; set; }
    public bool HasCharacterStaging { get; set; }
    public bool IsInArea { get; set; }

    public void StopAgent() => AgentStopped = true;
    public void StartAgent() => AgentStopped = false;
    public void StopMotion() => MotionStopped = true;
    public void StartMotion() => MotionStopped = false;
    public void UnequipTool() => Unequips++;

    /// <summary>
    /// Needs all four holds at once, and Released needs all four gone. A player with just the agent
    /// stopped is neither, so a half-finished freeze or release fails both checks.
    /// </summary>
    public bool Frozen => AgentStopped && MotionStopped && EquipStop && CancelControl;
    public bool Released => !AgentStopped && !MotionStopped && !EquipStop && !CancelControl;

    /// <summary>
    /// Answers false while a dialog is reserved, and also when no CharacterInterstitial sits on the
    /// same object, so a bare navigator never reports a break as due.
    /// </summary>
    public bool CheckInterstitialTiming() =>
        !DialogController.Reservated && (GetComponent<CharacterInterstitial>()?.CanShowInterstitial() ?? false);

    public void StartInterstitial(Action? callback)
    {
        // Without a break component the callback runs at once, so a caller waiting for the break
        // to end is not left hanging.
        if (GetComponent<CharacterInterstitial>() is { } ci) ci.StartInterstitial(callback);
        else callback?.Invoke();
    }
}

/// <summary>Stands in for the HUD's golden-hammer timer.</summary>
public sealed class FakeHammerTimer : IBreakTimer
{
    public bool IsStop { get; private set; }
    public int Stops { get; private set; }
    /// <summary>
    /// IsStop is the current state, while Stops keeps growing and is not lowered by ReStart.
    /// </summary>
    public void Stop() { IsStop = true; Stops++; }
    public void ReStart() => IsStop = false;
}

/// <summary>Stands in for the touch controller.</summary>
public sealed class FakeDrag : IDragState
{
    public bool IsWorking { get; set; }
}

/// <summary>A game scene with the dialog registry, music, the player with its break and the idle starter.</summary>
public sealed class AdBreakRig : IDisposable
{
    /// <summary>
    /// UI path of the offer panel; Click appends a button name to it, as in Offer + "/Watch".
    /// </summary>
    public const string Offer = InterstitialDialogTemplate.Name + "/Root/Reward";

    public AdBreakRig(int goldenScrapReward = 1, int interStartLevel = 1, int leaveAlone = 1, double interval = 5, int level = 1,
        string outcome = "watch", bool withDialogs = true, bool withPlayer = true, bool withTimer = true)
    {
        S = new ServiceGame(o =>
        {
            o.Publisher.RemoteConfig = new()
            {
                ["GoldenScrapReward"] = (long)goldenScrapReward,
                ["InterStartLevel"] = (long)interStartLevel,
                ["InterLeaveAlone"] = (long)leaveAlone,
            };
            o.Publisher.MinInterstitialInterval = interval;
            Assert.True(o.Set("ads.rewarded.outcome", outcome));
        });
        // The stored count is one below the level, so level 14 is saved as 13 and level 1 as 0.
        DataStore.PlayerData.LvCount = level - 1;
        // Set before the scene loads, so the hook is in place when the scene's components first
        // run. With withTimer false the rig leaves the hook alone.
        if (withTimer) AdBreakPlayer.HammerTimer = () => Timer;
        S.Game.LoadScene(_ =>
        {
            // With withDialogs false the slots stay null, which gives a test a break whose dialog
            // cannot be created.
            var slots = new DialogSettings?[DialogController.SlotCount];
            if (withDialogs) ServiceDialogs.Fill(slots);
            new GameObject("DialogController").AddComponent<DialogController>().SetSettings(slots);
            // The music clip holds four seconds of samples, and its name is what MusicPaused
            // searches for.
            new GameObject("Sound").AddComponent<SoundController>().SetClips(
                [new BGMClipMap(BGM.Default, new AudioClip("music", new float[AudioFormat.SampleRate * 4]), 1f)],
                [new SEClipMap(SE.ButtonClickCancel, new AudioClip("cancel", new float[441]))]);
            if (withPlayer)
            {
                // Navigator and break share one object because CharacterNavigator finds the break
                // through GetComponent.
                var player = new GameObject("Player") { Tag = "Player" };
                Player = player.AddComponent<CharacterNavigator>();
                Break = player.AddComponent<CharacterInterstitial>();
                AdBreakPlayer.Player = () => Player;
            }
            Starter = new GameObject("AutoInterStarter").AddComponent<AutoInterStarter>();
            Starter.Controller = Drag;
        }, "Game");
        // Runs one frame so that tests begin with the scene already stepped. Player, Break and
        // Starter hold null until the load callback has filled them.
        S.Step();
    }

    public ServiceGame S { get; }
    public CharacterNavigator Player { get; private set; } = null!;
    public CharacterInterstitial Break { get; private set; } = null!;
    public AutoInterStarter Starter { get; private set; } = null!;
    public FakeHammerTimer Timer { get; } = new();
    public FakeDrag Drag { get; } = new();

    /// <summary>
    /// Searches again on each read and gives null once the dialog is gone, so a test that needs the
    /// result after closing must keep its own reference.
    /// </summary>
    public InterstitialDialog? Dialog => EngineObject.FindObjectsByType<InterstitialDialog>().FirstOrDefault();

    public bool OfferShown => UiSystem.Get().Find(Offer) is { ActiveInHierarchy: true };

    public void Click(string button) => S.Game.Click(Offer + "/" + button);

    /// <summary>
    /// Single throws unless exactly one voice plays the music clip, so a missing or doubled track
    /// fails the test instead of reading as not paused.
    /// </summary>
    public bool MusicPaused => S.Game.Audio.Voices.Single(v => v.ClipName == "music").IsPaused;

    /// <summary>Starts a break as a trigger would; the callback count is kept.</summary>
    public void StartBreak() => S.Game.InLoop(() => { Break.StartInterstitial(() => Callbacks++); return 0; });

    /// <summary>
    /// Adds up over the rig's whole life, so a value of 1 also proves that the callback did not run
    /// twice.
    /// </summary>
    public int Callbacks { get; private set; }

    public void Dispose() => S.Dispose();
}
