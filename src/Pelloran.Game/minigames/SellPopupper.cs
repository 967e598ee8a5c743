using System.Collections;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Minigames;

/// <summary>
/// The rising "+N" coin label of a sale. Callers copy the template under its parent, set the amount and pop it
/// with a callback that removes the copy; the caller plays its own coin effect and adds the coins.
/// </summary>
public sealed class SellPopupper : Behaviour
{
    /// <summary>Anchored height the label rises to.</summary>
    public const float RiseTo = 1f;
    public const float RiseTime = 0.5f;
    public const float HoldTime = 0.5f;

    internal RectTransform? _counter;
    internal Text? _count;
    internal CanvasGroup? _group;

    public Action? Callback { get; private set; }
    public Routine? PopupTask { get; private set; }

    public Text? Count => _count;
    public RectTransform? Counter => _counter;

    /// <summary>Shows "+" and the amount with one decimal of its unit: 1,500 reads "+1.5K".</summary>
    public void SetNum(int num)
    {
        if (_count is not null) _count.Value = "+" + num.ToUnitFormat(1);
    }

    /// <summary>Rises from wherever the label stands, holds, then calls back; a popup running already runs on.</summary>
    public void Popup(Action? callback)
    {
        Callback = callback;
        GameObject.SetActive(true);
        var task = StartRoutine(PlayPopup());
        PopupTask = task.IsRunning ? task : null;
    }

    private IEnumerator PlayPopup()
    {
        SoundController.Instance?.PlaySE(SE.GetCoin);
        if (_counter is not null)
        {
            var risen = false;
            _counter.TweenAnchorPosY(RiseTo, RiseTime).SetEase(Ease.OutQuart).SetLink(GameObject).OnComplete(() => risen = true);
            while (!risen) yield return null;
        }
        else
        {
            yield return new WaitForSeconds(RiseTime);
        }
        yield return new WaitForSeconds(HoldTime);
        Callback?.Invoke();
        PopupTask = null;
    }
}
