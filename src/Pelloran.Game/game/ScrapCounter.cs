using System.Collections;
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Player;

/// <summary>One "+N" label: rises, waits, fades, then reports that its run ended.</summary>
public sealed class ScrapCounter : Behaviour
{
    /// <summary>Canvas units the label rises.</summary>
    public const float RiseHeight = 2f;
    public const float RiseTime = 0.5f;
    public const float HoldTime = 1.2f;
    public const float FadeTime = 0.5f;

    internal RectTransform? _counter;
    internal CanvasGroup? _group;
    internal Text? _count;

    public Action? Callback { get; private set; }
    public Routine? PopupTask { get; private set; }
    public Tween? Tweener { get; private set; }

    public bool IsPlaying => PopupTask is not null;

    /// <summary>Raised when disabling the label cut its run short.</summary>
    public event Action<ScrapCounter>? CancelledByDisable;

    // Gains are small: their labels are made once, so a pickup builds no text.
    private static readonly string[] Labels = Enumerable.Range(0, 1000).Select(n => "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public void SetCount(int num)
    {
        if (_count is not null) _count.Value = (uint)num < (uint)Labels.Length ? Labels[num] : "+" + num.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Popup(Action? callback)
    {
        Callback = callback;
        GameObject.SetActive(true);
        PopupTask = null;
        var task = StartRoutine(Run());
        if (task.IsRunning) PopupTask = task;
    }

    public void Cancel()
    {
        var task = PopupTask;
        PopupTask = null;
        task?.Stop();
        if (Tweener is { IsActive: true, IsPlaying: true } t) t.Kill();
        Tweener = null;
        if (_group is not null) _group.Alpha = 0f;
        if (_counter is not null) _counter.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        if (!IsPlaying) return;
        Cancel();
        CancelledByDisable?.Invoke(this);
    }

    // One wait serves every run: the routine reads its length when it is yielded and keeps nothing in it.
    private static readonly WaitForSeconds Hold = new(HoldTime);
    private bool _risen;
    private Action? _onRisen;

    private IEnumerator Run()
    {
        if (_group is not null) _group.Alpha = 1f;
        if (_counter is not null)
        {
            _risen = false;
            Tweener = _counter.TweenAnchorPosY(RiseHeight, RiseTime).SetEase(Ease.OutQuart).SetLink(GameObject).OnComplete(_onRisen ??= () => _risen = true);
            while (!_risen) yield return null;
        }
        yield return Hold;
        var t = 0f;
        while (t < FadeTime)
        {
            if (_group is not null) _group.Alpha = 1f - 2f * t;
            yield return null;
            t += Time.DeltaTime;
        }
        Callback?.Invoke();
        PopupTask = null;
    }
}
