using System.Numerics;

namespace Pelloran.Engine.Cameras;

/// <summary>
/// A candidate pose for the camera brain: its own transform, or following a target with an offset
/// and looking at another. A candidate while enabled on an active object.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public const int DefaultPriority = 10;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>The highest priority is live; ties go to the most recently activated.</summary>
    public int Priority { get; set; } = DefaultPriority;
    /// <summary>When set, the camera stands at this target's position plus <see cref="FollowOffset"/>.</summary>
    public Transform? Follow { get; set; }
    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; }
    /// <summary>When set, the camera turns to look at this target.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Rises each time it becomes a candidate; the brain breaks priority ties with it.</summary>
    internal long ActivationStamp { get; private set; }

    /// <summary>The pose this camera asks for now; moves its own transform to it when following or looking.</summary>
    public CameraPose State
    {
        get
        {
            var t = Transform;
            if (Follow is { } f && f.IsAlive()) t.Position = f.Position + FollowOffset;
            if (LookAt is { } l && l.IsAlive()) t.LookAt(l.Position);
            return new CameraPose(t.Position, t.Rotation, FieldOfView);
        }
    }

    protected override void OnEnable()
    {
        ActivationStamp = GameObject.Host.NextActivationStamp();
        RenderWorld.Of(EngineHost.Current!).Add(this);
    }

    protected override void OnDisable() => RenderWorld.Of(EngineHost.Current!).Remove(this);
}
