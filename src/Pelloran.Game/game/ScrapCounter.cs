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
        var playing = PopupTask is not null;
        PopupTask = null;
        // A label pops on every pickup: its run and the run's handle are kept and start again, unless a run is
        // still going, which then keeps them and leaves this one to fresh ones.
        var steps = _steps ??= new RunSteps(this);
        var kept = !playing && steps.TryRestart();
        var task = kept ? StartRoutine(steps, _lastRun) : StartRoutine(Run());
        // A run that could not start never ends, so it would hold the steps for good.
        if (kept && !task.IsRunning) steps.Dispose();
        _lastRun = task;
        if (task.IsRunning) PopupTask = task;
    }

    private RunSteps? _steps;
    private Routine? _lastRun;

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

    /// <summary><see cref="Run"/> step by step, made once and started again for each run.</summary>
    private sealed class RunSteps(ScrapCounter label) : IEnumerator, IDisposable
    {
        private int _state;
        private float _t;
        private bool _busy;

        public object? Current { get; private set; }

        public bool TryRestart()
        {
            if (_busy) return false;
            _busy = true;
            _state = 0;
            Current = null;
            return true;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    if (label._group is not null) label._group.Alpha = 1f;
                    if (label._counter is not null)
                    {
                        label._risen = false;
                        label.Tweener = label._counter.TweenAnchorPosY(RiseHeight, RiseTime).SetEase(Ease.OutQuart).SetLink(label.GameObject)
                            .OnComplete(label._onRisen ??= () => label._risen = true);
                        _state = 1;
                        goto case 1;
                    }
                    return Yield(2, Hold);
                case 1:
                    return label._risen ? Yield(2, Hold) : Yield(1, null);
                case 2:
                    _t = 0f;
                    return Fade();
                case 3:
                    _t += Time.DeltaTime;
                    return Fade();
                default:
                    return false;
            }
        }

        private bool Fade()
        {
            if (_t < FadeTime)
            {
                if (label._group is not null) label._group.Alpha = 1f - 2f * _t;
                return Yield(3, null);
            }
            _state = 4;
            Current = null;
            label.Callback?.Invoke();
            label.PopupTask = null;
            return false;
        }

        private bool Yield(int state, object? wait)
        {
            _state = state;
            Current = wait;
            return true;
        }

        public void Dispose()
        {
            _state = 4;
            _busy = false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
