/*
 * Shows the daily missions as rows, pays out claims and starts a new day when the countdown runs
 * out. The container has to be set before Show, which draws the rows, subscribes to their buttons,
 * starts the per-frame timer and waits for DialogResult to leave None. Row claims and the close
 * button run through one merged stream into OnClick. Dismiss cancels the token that the timer and
 * the wait share, then destroys the object.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Scrap;
using R3;

namespace Pelloran.Meta;

/// <summary>The task board's dialog: the day's five missions, their claims and the time to the next day.</summary>
public sealed class DailyTaskDialog : Behaviour, IDialogOpener<bool>
{
    public enum Result { None = 0, Reward = 1, Close = 2 }

    /// <summary>
    /// The window covers the merged stream, so a press 30 ms after an accepted one is dropped even
    /// if it is on another row or the close button.
    /// </summary>
    public static readonly TimeSpan ClickThrottle = TimeSpan.FromMilliseconds(50);

    // Set by the content when it builds the dialog.
    internal Transform? _body;
    internal Text? _timer;
    internal Button? _btnClosed;
    internal Transform? _itemParent;
    internal Template? _item;

    public IMissionContainner? Containner { get; set; }

    public DailyTaskItem?[]? Items { get; private set; }

    public IDisposable? BtnClickers { get; private set; }

    public Result DialogResult { get; private set; }

    public CancellationTokenSource CancellationTokenSource { get; private set; } = new();

    public Text? Timer => _timer;
    public Transform? Body => _body;

    protected override void Awake()
    {
        _body?.GameObject.SetActive(false);
        CancellationTokenSource = new CancellationTokenSource();
    }

    public void SetContainer(IMissionContainner containner) => Containner = containner;

    public async Task<bool> Show()
    {
        var token = CancellationTokenSource.Token;
        UpdateUI();
        SetBtnEvents();
        PlayTimer(token).Forget();
        if (_body is not null)
        {
            _body.LocalScale = Vector3.Zero;
            _body.GameObject.SetActive(true);
            await _body.TweenLocalScale(Vector3.One, 0.25f).SetEase(Ease.OutQuint).SetLink(GameObject);
        }
        await GameTask.WaitWhile(() => DialogResult == Result.None, token);
        return DialogResult == Result.Reward;
    }

    public void Dismiss()
    {
        if (_body is not null && _body.GameObject.IsAlive()) _body.GameObject.SetActive(false);
        BtnClickers?.Dispose();
        CancellationTokenSource.Cancel();
        Destroy(GameObject);
    }

    public void UpdateUI()
    {
        if (Containner is null) return;
        var missions = Containner.Missions;
        // An empty board is filled here: create, then reset, then read Missions again, since the
        // local still holds the empty array.
        if (missions.Length == 0)
        {
            Containner.CreateMission();
            Containner.ResetMission();
            missions = Containner.Missions;
        }
        Items ??= new DailyTaskItem?[missions.Length];
        // Rows are reused, so a redraw after a claim leaves the button subscriptions valid. With 5
        // slots and 6 missions, the sixth isn't drawn until RemoveUI clears Items.
        for (var i = 0; i < missions.Length && i < Items.Length; i++)
        {
            if (Items[i] is null && _item is not null && _itemParent is not null)
            {
                var row = Instantiate(_item, _itemParent);
                row.SetActive(true);
                row.Name = $"Item{i}";
                Items[i] = row.GetComponent<DailyTaskItem>();
            }
            Items[i]?.UpdateUI(missions[i]);
        }
    }

    public void RemoveUI()
    {
        if (Items is not null)
            foreach (var item in Items)
            {
                if (item is null) continue;
                // Destroy lands at the end of the frame; the new rows take the names now.
                item.GameObject.SetActive(false);
                item.GameObject.Name += " (removed)";
                Destroy(item.GameObject);
            }
        Items = null;
        BtnClickers?.Dispose();
        BtnClickers = null;
    }

    /// <summary>
    /// Call after UpdateUI, since the streams come from the rows in Items. On a rebuild RemoveUI
    /// goes first, because it disposes the subscription that BtnClickers is about to lose.
    /// </summary>
    public void SetBtnEvents()
    {
        var streams = new List<Observable<MissionType>>();
        if (Items is not null)
            foreach (var item in Items)
                if (item is not null) streams.Add(item.OnButtonClickAsObservable());
        if (_btnClosed is not null)
        {
            // The close button outlives a rebuild of the rows, so its old listeners are cleared
            // before it is subscribed again.
            _btnClosed.OnClick.RemoveAllListeners();
            streams.Add(_btnClosed.OnClickAsObservable().TakeUntilDestroy(this).Select(_ => MissionType.None));
        }
        BtnClickers = Observable.Merge(streams.ToArray())
            .ThrottleFirst(ClickThrottle, LoopTimeProvider.Instance)
            .Subscribe(OnClick);
    }

    private async Task PlayTimer(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            if (_timer is not null && Containner is not null)
            {
                var left = (UnixTime.GetDateTime(DataStore.MissionData.Time) - UnixTime.GetDateTime(UnixTime.GetCurrent())).TotalSeconds;
                // The missions are reset before the rows are rebuilt, so the new rows show the new
                // day. The branch runs each frame until ResetMission has moved the saved time
                // ahead of now.
                if (left <= 0)
                {
                    _timer.Value = "00:00:00";
                    Containner.ResetMission();
                    RemoveUI();
                    UpdateUI();
                    SetBtnEvents();
                }
                else
                {
                    // Fractions are cut, so 59.9 seconds left is passed on as 59; the cap keeps
                    // the cast to int in range.
                    _timer.Value = CountdownText.WithinDay((int)Math.Min(left, int.MaxValue));
                }
            }
            await GameTask.NextFrame(token);
        }
    }

    public void OnClick(MissionType type)
    {
        if (type == MissionType.None) OnClosed().Forget();
        else OnRewarded(type);
    }

    /// <summary>
    /// Pays the mission of this type without checking progress; the row's click stream lets a press
    /// through only while its CanClick is true.
    /// </summary>
    public void OnRewarded(MissionType type)
    {
        if (Containner is null) return;
        var mission = Array.Find(Containner.Missions, m => m.Type == type);
        if (mission is null) return;
        DataStore.PlayerData.Coin = Saturating.Add(DataStore.PlayerData.Coin, mission.GetReward());
        mission.Recieved();
        // Once the mission is marked as received, this redraw turns the row's CanClick off, so its
        // next press is filtered out.
        UpdateUI();
        // Both records reach the file with the claim: coins saved without the received flag would pay again
        // after a crash.
        DataStore.Save();
        DataStore.SaveMission();
    }

    public async Task OnClosed()
    {
        if (_body is not null)
        {
            await _body.TweenLocalScale(Vector3.Zero, 0.25f).SetEase(Ease.OutQuint).SetLink(GameObject);
            _body.LocalScale = Vector3.Zero;
        }
        DataStore.Save();
        DataStore.SaveMission();
        // Set last, because it ends the wait in Show; by then the body has shrunk and both saves
        // have been called.
        DialogResult = Result.Close;
    }
}
