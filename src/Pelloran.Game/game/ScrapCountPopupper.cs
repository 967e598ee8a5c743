using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>The "+N" scrap counter over a character: gains that overlap a showing label merge into a growing total.</summary>
public sealed class ScrapCountPopupper : Behaviour
{
    public const string PoolCounterName = "PoolCounter";

    internal ScrapCounter? _template;
    private List<ScrapCounter>? _counterPool;

    public int DefaultValue { get; private set; } = 1;
    public int Num { get; private set; }
    public ScrapCounter? CurrentCounter { get; private set; }

    public IReadOnlyList<ScrapCounter> CounterPool => _counterPool ??= new List<ScrapCounter>();

    /// <summary>Every label made so far, the template excepted.</summary>
    public int MadeCount { get; private set; }

    public void SetNum(int num) => DefaultValue = num;

    public void Popup()
    {
        if (_template is null) return;
        ScrapCounter next;
        if (CurrentCounter is null)
        {
            Num = DefaultValue;
            next = GetNext();
        }
        else
        {
            next = GetNext();
            Num += DefaultValue;
            Retire(CurrentCounter);
        }
        CurrentCounter = next;
        next.SetCount(Num);
        next.GameObject.SetActive(true);
        next.Popup(_onEnded ??= OnCounterEnded);
    }

    private Action? _onEnded;

    private void OnCounterEnded()
    {
        if (CurrentCounter is { } current) Retire(current);
        CurrentCounter = null;
    }

    private ScrapCounter GetNext()
    {
        var pool = _counterPool ??= new List<ScrapCounter>();
        ScrapCounter? label = null;
        if (pool.Count > 1)
            foreach (var c in pool)
                if (c.PopupTask is null && c != CurrentCounter && c.IsAlive()) { label = c; break; }
        // With no idle pooled label a fresh one is made, so a gain is never dropped.
        if (label is null)
        {
            label = Instantiate(_template!, Transform);
            label.GameObject.Name = PoolCounterName;
            label.CancelledByDisable += OnCounterDisabled;
            MadeCount++;
        }
        label.Transform.LocalPosition = _template!.Transform.LocalPosition;
        return label;
    }

    private void Retire(ScrapCounter label)
    {
        label.Cancel();
        label.GameObject.SetActive(false);
        var pool = _counterPool ??= new List<ScrapCounter>();
        if (!pool.Contains(label)) pool.Add(label);
    }

    // A label cut short by disabling is retired, so the next gain starts from its own amount.
    private void OnCounterDisabled(ScrapCounter label)
    {
        var pool = _counterPool ??= new List<ScrapCounter>();
        if (!pool.Contains(label)) pool.Add(label);
        if (CurrentCounter == label) CurrentCounter = null;
    }
}
