using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Meta;

/// <summary>The popup the gift page puts up when it opens while the gift is due.</summary>
public sealed class WelcomeGiftDialog : Behaviour
{
    // Set by the content when it builds the popup.
    internal Transform? _scalableTransform;
    internal Button? _getButton;

    public Transform? ScalableTransform => _scalableTransform;
    public Button? GetButton => _getButton;

    public static bool ShouldShow() => DailyBonusTime.IsDue;

    public void Init()
    {
        GameObject.SetActive(false);
        _getButton?.OnClick.AddListener(Claim);
    }

    public void Show()
    {
        if (_scalableTransform is not null) _scalableTransform.LocalScale = Vector3.Zero;
        _getButton?.GameObject.SetActive(false);
        GameObject.SetActive(true);
        if (_scalableTransform is null)
        {
            _getButton?.GameObject.SetActive(true);
            return;
        }
        _scalableTransform.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.OutQuad).SetLink(GameObject)
            .OnComplete(() => _getButton?.GameObject.SetActive(true));
    }

    private void Claim()
    {
        _getButton?.GameObject.SetActive(false);
        // A copy left up past a claim elsewhere grants nothing; it only goes away.
        if (DailyBonusTime.IsDue) DailyBonusTime.Grant();
        if (_scalableTransform is null)
        {
            GameObject.SetActive(false);
            return;
        }
        _scalableTransform.TweenLocalScale(Vector3.Zero, 0.5f).SetEase(Ease.InOutBack).SetLink(GameObject)
            .OnComplete(() => GameObject.SetActive(false));
    }
}
