/*
 * Simulates rewarded videos, one at a time, with the running one held in _show. ShowReward either
 * posts a failure or stores a new Show and posts Display, which opens the overlay and raises the
 * display and revenue events. Tick, registered with the loop by the constructor, updates the
 * countdown and, when it ends or the close button was clicked, rewards or hides according to the
 * outcome. Hide frees the slot and starts the reload wait. Results reach the caller through its
 * RewardedShowRequest.
 */
using System.Globalization;
using System.Numerics;

namespace Pelloran.Engine.Services.Ads;

/// <summary>
/// Desktop rewarded videos: a modal overlay with a countdown and a close button on the system canvas.
/// Displayed and the rewarded revenue event come in the frame after the show; the outcome follows the
/// configured rule once the countdown (unscaled seconds) ends, or at once when the player closes early.
/// </summary>
public sealed class RewardedVideoStandIn : IRewardedVideoService
{
    private const string Svc = "ads";

    /// <summary>The error code of a show while no video is loaded.</summary>
    public const int NotReadyCode = 204;

    /// <summary>The error code of a show while another one runs.</summary>
    public const int BusyCode = 409;

    private readonly ServiceContext _ctx;
    private readonly AdsOptions _options;
    private readonly MediationStandIn _mediation;
    private readonly double _startedAt;
    private RewardedReadiness _readiness;
    private double _reloadedAt;
    /// <summary>
    /// Null when no show is running. Filled by ShowReward, before the overlay exists, and emptied
    /// by Hide.
    /// </summary>
    private Show? _show;

    private sealed class Show
    {
        public required RewardedShowRequest Request;
        /// <summary>
        /// Copied when the show is requested, so a later change of the Outcome property affects
        /// only later shows.
        /// </summary>
        public required RewardedOutcome Outcome;
        public double DisplayedAt;
        public bool Displayed;
        public bool CountdownOver;
        /// <summary>
        /// Set by the button and acted on in Tick, so the overlay is not closed from inside its own
        /// click callback.
        /// </summary>
        public bool CloseClicked;
        public ServiceOverlay? Overlay;
        public Text? Countdown;
    }

    public RewardedVideoStandIn(ServiceContext ctx, AdsOptions options, MediationStandIn mediation, RewardedOutcome outcome)
    {
        _ctx = ctx;
        _options = options;
        _mediation = mediation;
        _readiness = options.RewardedReady;
        Outcome = outcome;
        _startedAt = Time.UnscaledElapsed;
        // Makes the Reload rule ready before the first show, since negative infinity plus any
        // finite wait lies in the past.
        _reloadedAt = double.NegativeInfinity;
        ctx.Loop.AddTicker(Tick);
    }

    public string RewardedUnitId => _options.RewardedUnitId;

    public RewardedOutcome Outcome { get; set; }

    public RewardedReadiness Readiness
    {
        get => _readiness;
        // Changing the rule does not restart its clock: "after:10" set 30 seconds after
        // construction is ready at once.
        set
        {
            _readiness = value;
            _ctx.Log.Write(Svc, "setReadiness", value.ToString());
        }
    }

    public bool IsShowing => _show is not null;

    /// <summary>
    /// The tiny tolerance keeps rounding from delaying readiness by a frame. With a start at 2 and
    /// After 5, the video is ready from 7 on. Only Reload also depends on whether a show is
    /// running.
    /// </summary>
    public bool IsRewardReady => _readiness.Kind switch
    {
        ReadinessKind.Always => true,
        ReadinessKind.Never => false,
        ReadinessKind.After => Time.UnscaledElapsed + 1e-9 >= _startedAt + _readiness.Seconds,
        _ => !IsShowing && Time.UnscaledElapsed + 1e-9 >= _reloadedAt + _readiness.Seconds,
    };

    /// <summary>
    /// An After or Reload rule is replaced by Always or Never and does not come back with a second
    /// toggle.
    /// </summary>
    public void ToggleReady() => Readiness = IsRewardReady ? RewardedReadiness.Never : RewardedReadiness.Always;

    public bool IsInterstitialReady => false;

    public void ShowInterstitial(string? placement = null) => _ctx.Log.Write(Svc, "showInterstitial", placement);
    public void ShowBanner() => _ctx.Log.Write(Svc, "showBanner");
    public void HideBanner() => _ctx.Log.Write(Svc, "hideBanner");

    public void ShowReward(RewardedShowRequest request, int level = -1)
    {
        ArgumentNullException.ThrowIfNull(request);
        var unit = RewardedUnitId;
        var ready = IsRewardReady;
        _ctx.Log.Write(Svc, "showReward", unit, ("level", level), ("ready", ready), ("outcome", Outcome.ToString()));
        // The order matters: under Reload a running show also makes ready false, and testing for
        // busy first reports 409 rather than 204. A configured failure applies only when the show
        // could otherwise have started.
        int? failure = IsShowing ? BusyCode : !ready ? NotReadyCode : Outcome.Kind == OutcomeKind.Fail ? Outcome.Code : null;
        if (failure is { } code)
        {
            // This path leaves _show alone, so a refused request does not disturb the show that is
            // running.
            _ctx.Loop.Post("rewarded FailedToDisplay", () =>
            {
                _ctx.Event(Svc, "FailedToDisplay", ("unit", unit), ("code", code));
                request.RaiseFailed(unit, code);
            });
            return;
        }
        var show = new Show { Request = request, Outcome = Outcome };
        // Taken here and not in Display, so a second request before the posted call runs is
        // already refused as busy.
        _show = show;
        _ctx.Loop.Post("rewarded Displayed", () => Display(show));
    }

    private void Display(Show show)
    {
        var unit = RewardedUnitId;
        show.Displayed = true;
        show.DisplayedAt = Time.UnscaledElapsed;
        OpenOverlay(show);
        // Focus goes before the pause; Hide undoes the two in reverse order.
        if (_options.PauseAppDuringVideo) { _ctx.Host.SendFocus(false); _ctx.Host.SendPause(true); }
        _ctx.Event(Svc, "Displayed", ("unit", unit));
        show.Request.RaiseDisplayed(unit);
        // Revenue is due for the display itself, so a video that is skipped later has still raised
        // it.
        _mediation.Raise(AdFormat.Rewarded, new AdInfo(_options.Revenue, _options.RevenueNetwork, unit, _options.RevenuePlacement));
    }

    private void OpenOverlay(Show show)
    {
        var o = ServiceOverlay.Open(_ctx, "RewardedVideo", ServiceDefaults.RewardedTitle, new Vector2(900, 700));
        show.Countdown = o.AddText("Countdown", CountdownText(_options.RewardedDuration), 40, 64);
        o.AddButton("Close", "Close", new Vector2(0, -200), () => show.CloseClicked = true);
        show.Overlay = o;
    }

    /// <summary>The whole seconds left: 3, 2, 1.</summary>
    private static string CountdownText(double remaining) =>
        Math.Ceiling(Math.Max(0, remaining - 1e-9)).ToString("0", CultureInfo.InvariantCulture);

    private void Tick()
    {
        var show = _show;
        // Until Display has run, DisplayedAt is still 0 and the remaining time would be
        // meaningless.
        if (show is null || !show.Displayed) return;
        var unit = RewardedUnitId;
        // Tested before CountdownOver, because an interactive show stays open after its reward and
        // can end only through this branch.
        if (show.CloseClicked)
        {
            // The close button works at once: before the countdown ends it is a skip.
            Hide(show);
            return;
        }
        if (show.CountdownOver) return;
        // Displayed at 10 with a duration of 3, the time 11.2 leaves 1.8, which is shown as 2.
        var remaining = show.DisplayedAt + _options.RewardedDuration - Time.UnscaledElapsed;
        if (show.Countdown is { } c && c.IsAlive()) c.Value = CountdownText(remaining);
        if (remaining > 1e-9) return;
        // Set before the outcome is handled so that later ticks of a show that stays open do not
        // reward again.
        show.CountdownOver = true;
        // Fail needs no case, as ShowReward turns it away before a Show is created.
        switch (show.Outcome.Kind)
        {
            case OutcomeKind.Interactive:
                Reward(show, unit);
                if (show.Countdown is { } t && t.IsAlive()) t.Value = "Reward earned";
                break;
            case OutcomeKind.Watch:
                Reward(show, unit);
                Hide(show);
                break;
            case OutcomeKind.Skip:
                Hide(show);
                break;
            case OutcomeKind.LateReward:
                Hide(show);
                // Posted after Hide, so the reward arrives once the video is closed. The show is
                // passed along because _show is null by now or may hold a newer one.
                PostLateReward(show, unit);
                break;
        }
    }

    // Its own method: a lambda in Tick would make Tick allocate its captures on every call, shown or not.
    private void PostLateReward(Show show, string unit) => _ctx.Loop.Post("rewarded late reward", () => Reward(show, unit));

    private void Reward(Show show, string unit)
    {
        _ctx.Event(Svc, "RewardReceived", ("unit", unit), ("label", ServiceDefaults.RewardLabel), ("amount", ServiceDefaults.RewardAmount));
        show.Request.RaiseReward(unit, ServiceDefaults.RewardLabel, ServiceDefaults.RewardAmount);
    }

    private void Hide(Show show)
    {
        // Only the current show can be hidden, so Hidden is raised at most once for each show.
        if (_show != show) return;
        // Cleared before the events go out, so a Hidden handler that calls ShowReward is not
        // refused as busy.
        _show = null;
        _reloadedAt = Time.UnscaledElapsed;
        show.Overlay?.Close();
        if (_options.PauseAppDuringVideo) { _ctx.Host.SendPause(false); _ctx.Host.SendFocus(true); }
        var unit = RewardedUnitId;
        _ctx.Event(Svc, "Hidden", ("unit", unit));
        show.Request.RaiseHidden(unit);
    }
}
