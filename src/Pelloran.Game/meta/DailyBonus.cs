using System.Collections;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Meta;

/// <summary>The gift page's daily bonus: a get button while the gift is due, the wait to the next one otherwise.</summary>
public sealed class DailyBonus : ShopContent
{
    // Set by the content when it builds the page.
    internal Button? _getButton;
    internal GameObject? _timerLayout;
    internal Text? _time;

    /// <summary>The running countdown, or null.</summary>
    public Routine? TimeLooper { get; private set; }

    public Button? GetButton => _getButton;
    public GameObject? TimerLayout => _timerLayout;
    public Text? TimeText => _time;

    public override bool IsClaimable => true;

    public override void InitUI()
    {
        if (_getButton is null) return;
        // Every opening subscribes again: drop the last opening's listener first.
        _getButton.OnClick.RemoveAllListeners();
        _getButton.OnClick.AddListener(OnClickGet);
    }

    public override void UpdateUI()
    {
        StartTimer();
        Transform.SetAsLastSibling();
    }

    private void StartTimer()
    {
        if (TimeLooper is not null) StopRoutine(TimeLooper);
        TimeLooper = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        SetGetButton(false);
        SetTimer(true);
        while (true)
        {
            var waiting = DailyBonusTime.HasValue ? DailyBonusTime.Elapsed : TimeSpan.Zero;
            if (DailyBonusTime.HasValue && waiting.TotalSeconds > 0)
            {
                SetGetButton(false);
                var text = CountdownText.TotalHours((long)waiting.TotalSeconds);
                if (_time is not null && _time.Value != text) _time.Value = text;
                SetTimer(true);
            }
            else
            {
                SetGetButton(true);
                SetTimer(false);
            }
            yield return null;
        }
    }

    private void SetGetButton(bool on)
    {
        if (_getButton is null || _getButton.GameObject.ActiveSelf == on) return;
        _getButton.GameObject.SetActive(on);
        _getButton.Interactable = on;
    }

    private void SetTimer(bool on)
    {
        if (_timerLayout is null || _timerLayout.ActiveSelf == on) return;
        _timerLayout.SetActive(on);
    }

    public void OnClickGet()
    {
        if (_getButton is not null) _getButton.Interactable = false;
        // Only a due gift pays: the welcome popup may have claimed it a moment ago.
        if (DailyBonusTime.IsDue) DailyBonusTime.Grant();
        RefreshUI();
    }
}
