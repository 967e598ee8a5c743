using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using R3;

namespace Pelloran.Meta;

/// <summary>One row of the task dialog: icon, title, progress, and the reward, a claim button or a tick.</summary>
public sealed class DailyTaskItem : Behaviour
{
    public const string Completed = "completed!";

    // Set by the content when it builds the row.
    internal Image? _icon;
    internal Text? _titleText;
    internal Image? _gauge;
    internal Text? _gaugeCounter;
    internal Button? _btnGet;
    internal Text? _btnText;
    internal GameObject? _reward;
    internal Text? _rewardText;
    internal GameObject? _check;

    public IDailyMission? Mission { get; private set; }

    /// <summary>The claim button may be used.</summary>
    public bool CanClick { get; private set; }

    public Text? TitleText => _titleText;
    public Image? Gauge => _gauge;
    public Text? GaugeCounter => _gaugeCounter;
    public Button? BtnGet => _btnGet;
    public Text? BtnText => _btnText;
    public GameObject? Reward => _reward;
    public Text? RewardText => _rewardText;
    public GameObject? Check => _check;

    public void UpdateUI(IDailyMission mission)
    {
        Mission = mission;
        var clear = mission.GetClear();
        var count = mission.GetCount();
        if (_icon is not null) _icon.Sprite = mission.GetIcon();
        if (_titleText is not null) _titleText.Value = mission.GetTitle();
        var reward = mission.GetReward().ToUnitFormatFloor();
        if (_btnText is not null) _btnText.Value = reward;
        if (_rewardText is not null) _rewardText.Value = reward;
        // A count of 0 or less would divide by zero: such a mission shows full.
        if (_gauge is not null) _gauge.FillAmount = count <= 0 ? 1f : Math.Clamp((float)clear / count, 0f, 1f);
        if (_gaugeCounter is not null) _gaugeCounter.Value = clear >= count ? Completed : $"{clear}/{count}";

        if (mission.IsRecieved()) SetState(get: false, reward: false, check: true);
        else if (clear != count) SetState(get: false, reward: true, check: false);
        else SetState(get: true, reward: false, check: false);
        CanClick = !mission.IsRecieved() && clear == count;
    }

    private void SetState(bool get, bool reward, bool check)
    {
        Set(_btnGet?.GameObject, get);
        Set(_reward, reward);
        Set(_check, check);
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }

    /// <summary>The row's claims, while it is claimable, each carrying its mission's type.</summary>
    public Observable<MissionType> OnButtonClickAsObservable()
    {
        if (_btnGet is null) return Observable.Empty<MissionType>();
        _btnGet.OnClick.RemoveAllListeners();
        return _btnGet.OnClickAsObservable().TakeUntilDestroy(this).Where(_ => CanClick).Select(_ => Mission!.Type);
    }
}
