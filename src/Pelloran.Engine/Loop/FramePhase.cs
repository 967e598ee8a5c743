namespace Pelloran.Engine.Loop;

/// <summary>The slots of one frame, in the order they run.</summary>
public enum FramePhase
{
    Clock,
    FixedStep,
    Input,
    Update,
    Async,
    Routines,
    Tweens,
    Animation,
    Navigation,
    LateUpdate,
    Camera,
    Render,
    EndOfFrame,
}
