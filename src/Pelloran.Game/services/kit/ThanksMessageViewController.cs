/*
 * Shows or hides a review view's thanks message and passes its close clicks to the listeners the
 * owning view adds.
 */
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Ostrelle.ReviewDialog;

/// <summary>The thanks message of a review view and its close button.</summary>
public sealed class ThanksMessageViewController : Behaviour
{
    public GameObject? _messageObject;
    public Button? _closeButton;

    public Button CloseButton => _closeButton ?? throw new InvalidOperationException($"{Transform.Path}: the thanks message has no close button");

    /// <summary>
    /// Tells the message's own active flag, which can be true while a parent is switched off; false
    /// without a message object.
    /// </summary>
    public bool IsShown => _messageObject is { } m && m.ActiveSelf;

    public void ToggleMessageView(bool isEnable) => _messageObject?.SetActive(isEnable);

    public void AddListener(Action action) => CloseButton.OnClick.AddListener(action);

    public void RemoveAllListeners() => CloseButton.OnClick.RemoveAllListeners();
}
