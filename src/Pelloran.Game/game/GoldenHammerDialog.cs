/*
 * Shows the offer and turns the player's choice into a bool for the caller; nothing here grants
 * the power-up time itself. Setup must supply the parts before Awake reads them. Show then picks
 * the buttons and waits while their callbacks leave DialogResult at None. Dismiss hides the
 * dialog, cancels the token behind that wait and destroys the object.
 */
using System.Globalization;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Services;

namespace Pelloran.Player;

/// <summary>
/// The golden hammer's offer: its power-up time in minutes, free on the first claim, afterwards for a
/// rewarded video. Only a debug option makes a golden hammer drop.
/// </summary>
public sealed class GoldenHammerDialog : Behaviour, IDialogOpener<bool>
{
    public const string RewardName = "golden_hammer";

    /// <summary>Seconds of power-up the dialog shows.</summary>
    public const int PowerUpSeconds = 90;

    public enum Result { None = 0, Reward = 1, Close = 2 }

    private Parts? _parts;

    public sealed class Parts
    {
        public required GameObject Root;
        public required Text TxtTime;
        /// <summary>The first claim's button, free.</summary>
        public required Button BtnClaim;
        public required UIRewardButton BtnReward;
        public required Button BtnClosed;
    }

    public void Setup(Parts parts) => _parts = parts ?? throw new ArgumentNullException(nameof(parts));

    private Parts P => _parts ?? throw new InvalidOperationException($"{Transform.Path}: the dialog's parts are not set up");

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    public Text TxtTime => P.TxtTime;

    protected override void Awake()
    {
        P.Root.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    /// <summary>"+1.5" for 90 s: whole minutes and tenths, "+1" when the tenths are 0.</summary>
    public static string TimeText(int seconds)
    {
        var minutes = seconds / 60;
        // Integer division truncates: 119 s leaves 59, and 59 / 6 is 9, giving "+1.9" rather than
        // "+2".
        var tenths = seconds % 60 / 6;
        var inv = CultureInfo.InvariantCulture;
        return tenths == 0 ? string.Format(inv, "+{0}", minutes) : string.Format(inv, "+{0}.{1}", minutes, tenths);
    }

    public async Task<bool> Show()
    {
        var p = P;
        p.TxtTime.Value = TimeText(PowerUpSeconds);
        // HasWonGoldenHammer decides the layout: on the first offer the reward and close buttons
        // are hidden, which leaves the free claim as the way to answer.
        var first = !DataStore.PlayerData.HasWonGoldenHammer;
        p.BtnClaim.GameObject.SetActive(first);
        p.BtnReward.GameObject.SetActive(!first);
        p.BtnClosed.GameObject.SetActive(!first);
        p.Root.SetActive(true);
        if (first)
        {
            p.BtnClaim.OnClick.RemoveAllListeners();
            p.BtnClaim.OnClick.AddListener(() =>
            {
                // Saved before the result is set, so the free claim is already spent when Show
                // resumes.
                DataStore.PlayerData.HasWonGoldenHammer = true;
                DataStore.Save();
                DialogResult = Result.Reward;
            });
        }
        else
        {
            // An unearned video reports None, which keeps the wait below going and lets the player
            // try again or close.
            p.BtnReward.Setup(RewardName, static () => true, rewarded => DialogResult = rewarded ? Result.Reward : Result.None);
            p.BtnClosed.OnClick.RemoveAllListeners();
            p.BtnClosed.OnClick.AddListener(() =>
            {
                p.BtnReward.CancelIfNeed();
                DialogResult = Result.Close;
            });
        }
        await GameTask.WaitWhile(() => DialogResult == Result.None, CancellationTokenSource.Token);
        return DialogResult == Result.Reward;
    }

    public void Dismiss()
    {
        // Reads _parts directly, since P would throw on a dialog that was never set up; Root may
        // also be destroyed already.
        if (_parts is not null && _parts.Root.IsAlive()) _parts.Root.SetActive(false);
        CancellationTokenSource.Cancel();
        Destroy(GameObject);
    }
}
