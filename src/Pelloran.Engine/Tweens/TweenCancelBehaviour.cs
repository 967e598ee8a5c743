namespace Pelloran.Engine.Tweens;

/// <summary>What a tween does when the token given to <see cref="Tween.ToTask"/> is cancelled.</summary>
public enum TweenCancelBehaviour
{
    /// <summary>Stop where it stands; the awaiter throws <see cref="OperationCanceledException"/>.</summary>
    KillInPlace,

    /// <summary>Jump to the end and fire <c>OnComplete</c>; the awaiter resumes normally.</summary>
    Complete,
}
