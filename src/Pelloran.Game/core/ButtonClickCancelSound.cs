namespace Pelloran.Core;

/// <summary>Plays the cancel-click effect when its button is clicked.</summary>
public sealed class ButtonClickCancelSound : ButtonClickSound
{
    protected override SE Sound => SE.ButtonClickCancel;
}
