using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// The "+N" coin label over a character who is paid: a gold burst, then the amount rises and the copy
/// removes itself. Payers copy the template under the character, activate it, set the amount and start it.
/// </summary>
public sealed class GoldPopupper : Behaviour
{
    /// <summary>Anchored height the amount rises to, in canvas units.</summary>
    public const float RiseTo = 5.5f;

    /// <summary>Seconds the rise takes.</summary>
    public const float RiseTime = 0.5f;

    // Set by the content when it builds the template.
    internal Template? _gold;
    internal RectTransform? _counter;
    internal CanvasGroup? _group;
    internal Text? _count;

    public Text? Count => _count;
    public RectTransform? Counter => _counter;

    /// <summary>Shows "+" and the amount with one decimal of its unit: 1,500 reads "+1.5K".</summary>
    public void SetNum(int num)
    {
        if (_count is not null) _count.Value = "+" + num.ToUnitFormat(1);
    }

    /// <summary>Starts the popup without waiting for it.</summary>
    public void Popup(float removeTiming) => PopupAsync(removeTiming).Forget();

    /// <summary>Bursts, turns to the camera, rises, waits <paramref name="removeTiming"/> seconds more and removes itself.</summary>
    public async Task PopupAsync(float removeTiming)
    {
        var token = DestroyToken;
        if (_gold is not null) VFXStarter.PlayShelved(_gold, Transform.Position);
        // The player's camera is the scene's main camera; the engine's lookup always names the live one.
        var camera = Camera.Main ?? PlayerCamera.Main;
        if (camera is not null)
        {
            var view = camera.Transform;
            Transform.LookAt(Transform.Position + view.Forward, view.Up);
        }
        await GameTask.NextFrame(token);

        GameObject.SetActive(true);
        SoundController.Instance?.PlaySE(SE.GetCoin);
        if (_counter is not null)
        {
            await Tween.To(_counter, static r => r.AnchoredY, static (r, y) => r.AnchoredY = y, RiseTo, RiseTime)
                .SetEase(Ease.OutQuart)
                .SetLink(GameObject)
                .ToTask(token);
        }
        else
        {
            await GameTask.Delay(RiseTime, DelayType.Scaled, token);
        }
        if (removeTiming > 0f) await GameTask.Delay(removeTiming, DelayType.Scaled, token);
        Destroy(GameObject);
    }
}
