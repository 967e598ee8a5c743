/*
 * Runs a two-step review prompt: tapping stars only marks a choice, and the submit button acts on
 * it. ShowDialog opens the view and wires the stars; submitting may open the store page, then
 * swaps the stars for the thanks message. Cancel and the message's close button both end in
 * HideDialog.
 */
using Ostrelle.Native;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Ostrelle.ReviewDialog;

/// <summary>The kit's other review view: pick a number of stars, then submit; the game does not use it.</summary>
public sealed class ReviewDialogWithSubmitViewController : Behaviour
{
    public ReviewStarView[] _starViews = [];
    public ThanksMessageViewController? _thanksMessageViewController;
    public GameObject? _starDialogRoot;
    public GameObject? _dialogRoot;
    public Button? _submitButton;
    public Button? _cancelButton;
    public int _thresholdStarCount = 3;
    /// <summary>
    /// Zero-based index of the star tapped last, so the rating is this plus one.
    /// </summary>
    public int _lastIndex;

    public event Action? OnClose;

    protected override void OnEnable()
    {
        _thanksMessageViewController?.AddListener(OnCloseButtonDown);
        _submitButton?.OnClick.AddListener(OnSubmitButtonDown);
        _cancelButton?.OnClick.AddListener(OnCancelButtonDown);
    }

    protected override void OnDisable()
    {
        // The stars are wired in ShowDialog and not in OnEnable, so after a disable they stay deaf
        // until ShowDialog runs again.
        foreach (var star in _starViews) star.RemoveAllListeners();
        _thanksMessageViewController?.RemoveAllListeners();
        _submitButton?.OnClick.RemoveAllListeners();
        _cancelButton?.OnClick.RemoveAllListeners();
    }

    public void ShowDialog()
    {
        _dialogRoot?.SetActive(true);
        _starDialogRoot?.SetActive(true);
        for (var i = 0; i < _starViews.Length; i++)
        {
            // Each listener needs its own copy: the loop variable is shared, and every star would
            // otherwise report the array's length.
            var id = i;
            _starViews[i].SetStarSprite(false);
            _starViews[i].AddListener(() => TaskOnClick(id));
        }
    }

    public void TaskOnClick(int id)
    {
        _lastIndex = id;
        for (var i = 0; i < _starViews.Length; i++) _starViews[i].SetStarSprite(i <= id);
    }

    public void OnSubmitButtonDown()
    {
        // With a threshold of 3 the index must exceed 2, so four stars open the store page and
        // three do not. OpenReview ignores its argument and uses the running app's identifier.
        if (_lastIndex > _thresholdStarCount - 1) NativeUtils.OpenReview("");
        _thanksMessageViewController?.ToggleMessageView(true);
        _starDialogRoot?.SetActive(false);
    }

    public void OnCancelButtonDown() => HideDialog();

    public void OnCloseButtonDown() => HideDialog();

    public void HideDialog()
    {
        OnClose?.Invoke();
        _starDialogRoot?.SetActive(false);
        _thanksMessageViewController?.ToggleMessageView(false);
        _dialogRoot?.SetActive(false);
    }
}
