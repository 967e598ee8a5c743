/*
 * Runs a one-step review prompt in which the first tap on a star is final. ShowDialog resets the
 * view and wires the stars; TaskOnClick may open the store page, then replaces the stars with the
 * thanks message. The no-thanks button and the message's close button both lead to HideDialog.
 */
using Ostrelle.Native;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Ostrelle.ReviewDialog;

/// <summary>A row of stars of which one tap decides: above the threshold the store page opens; any tap then thanks.</summary>
public sealed class ReviewDialogWithTapViewController : Behaviour
{
    public ReviewStarView[] _starViews = [];
    public ThanksMessageViewController? _thanksMessageViewController;
    public GameObject? _starDialogRoot;
    public GameObject? _dialogRoot;
    public Button? _noThanksButton;
    public int _thresholdStarCount = 3;

    /// <summary>Raised when the view hides.</summary>
    public event Action? OnClose;

    protected override void OnEnable()
    {
        _thanksMessageViewController?.AddListener(OnCloseButtonDown);
        _noThanksButton?.OnClick.AddListener(OnCancelButtonDown);
    }

    protected override void OnDisable()
    {
        foreach (var star in _starViews) star.RemoveAllListeners();
        _thanksMessageViewController?.RemoveAllListeners();
        _noThanksButton?.OnClick.RemoveAllListeners();
    }

    public void ShowDialog()
    {
        _dialogRoot?.SetActive(true);
        _starDialogRoot?.SetActive(true);
        // HideDialog leaves the message's own active state alone, so it must be cleared here or an
        // earlier thanks would show beside the stars.
        _thanksMessageViewController?.ToggleMessageView(false);
        for (var i = 0; i < _starViews.Length; i++)
        {
            // A copy per star, because the closures would otherwise share the loop variable's
            // final value.
            var index = i;
            _starViews[i].SetStarSprite(false);
            _starViews[i].AddListener(() => TaskOnClick(index));
        }
    }

    public void TaskOnClick(int index)
    {
        // The index is zero-based: with a threshold of 3, the fourth star (index 3) opens the
        // store page and the third does not.
        if (index > _thresholdStarCount - 1) NativeUtils.OpenReview("");
        _thanksMessageViewController?.ToggleMessageView(true);
        _starDialogRoot?.SetActive(false);
    }

    public void HideDialog()
    {
        // Raised before anything is switched off, so handlers still find the dialog active.
        OnClose?.Invoke();
        _starDialogRoot?.SetActive(false);
        _dialogRoot?.SetActive(false);
    }

    public void OnCloseButtonDown() => HideDialog();

    public void OnCancelButtonDown() => HideDialog();
}
