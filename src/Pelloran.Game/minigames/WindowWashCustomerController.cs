using Pelloran.Engine;
using Pelloran.Engine.Animation;

namespace Pelloran.Minigames;

/// <summary>The truck's driver: sits idle, turns to pay, and has a camera of its own for the payment.</summary>
public sealed class WindowWashCustomerController : Behaviour
{
    internal AnimationPlayer? _animationPlayer;
    internal VirtualCamera? _vCam;
    internal GameObject? _window;
    internal AnimationClip? _driveIdleClip, _turnHeadClip, _payClip;

    public VirtualCamera? VCam => _vCam;
    public GameObject? Window => _window;
    public AnimationPlayer? AnimationPlayer => _animationPlayer;

    protected override void Start() => DriveIdle();

    public void Pay() => Play(_payClip);

    public void DriveIdle() => Play(_driveIdleClip);

    public void TurnHead() => Play(_turnHeadClip);

    private void Play(AnimationClip? clip)
    {
        if (clip is not null) _animationPlayer?.Play(clip);
    }
}
