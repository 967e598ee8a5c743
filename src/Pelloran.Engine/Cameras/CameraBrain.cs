namespace Pelloran.Engine.Cameras;

/// <summary>
/// Drives its object's camera from the live virtual camera in the camera slot, after LateUpdate.
/// A change of live camera blends from the pose the camera has at that moment, even mid-blend.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private CameraPose _from;
    private float _blendElapsed;
    private CameraBlend _blend;
    private bool _blending;
    private bool _hadLive;

    /// <summary>The blend used when no custom blend matches.</summary>
    public CameraBlend DefaultBlend { get; set; } = CameraBlend.Default;

    /// <summary>Per-switch blends by camera name; null when the scene sets none.</summary>
    public CameraBlendSettings? CustomBlends { get; set; }

    /// <summary>The live virtual camera, or null when no candidate exists.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>True while moving from one live camera to the next.</summary>
    public bool IsBlending => _blending;

    /// <summary>The blend in progress (or the last one).</summary>
    public CameraBlend ActiveBlend => _blend;

    protected override void OnEnable() => RenderWorld.Of(EngineHost.Current!).Add(this);
    protected override void OnDisable() => RenderWorld.Of(EngineHost.Current!).Remove(this);

    /// <summary>The blend a switch from one camera name to another would use.</summary>
    public CameraBlend BlendFor(string? from, string to) =>
        CustomBlends?.Find(from ?? CameraBlendSettings.AnyCamera, to) ?? DefaultBlend;

    internal void Tick(IReadOnlyList<VirtualCamera> candidates)
    {
        var live = PickLive(candidates);
        var cam = GetComponent<Camera>();
        var current = new CameraPose(Transform.Position, Transform.Rotation, cam?.FieldOfView ?? 60f);
        if (live != ActiveVirtualCamera)
        {
            var previous = ActiveVirtualCamera;
            ActiveVirtualCamera = live;
            if (live is not null)
            {
                // The first live camera of a brain places it at once; later switches blend.
                _blend = _hadLive ? BlendFor(previous?.Name, live.Name) : CameraBlend.Cut;
                _hadLive = true;
                _from = current;
                _blendElapsed = 0;
                _blending = !_blend.IsCut;
            }
            else _blending = false;
        }
        if (live is null) return;

        var target = live.State;
        CameraPose pose;
        if (_blending)
        {
            _blendElapsed += Time.FrameDeltaTime;
            var t = _blendElapsed / _blend.Time;
            // Frame deltas summed in floats fall a hair short of whole seconds.
            if (t >= 1 - 1e-4f) { _blending = false; pose = target; }
            else pose = CameraPose.Lerp(_from, target, _blend.Evaluate(t));
        }
        else pose = target;

        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (cam is not null) cam.FieldOfView = pose.FieldOfView;
    }

    private static VirtualCamera? PickLive(IReadOnlyList<VirtualCamera> candidates)
    {
        VirtualCamera? best = null;
        for (var i = 0; i < candidates.Count; i++)
        {
            var v = candidates[i];
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp))
                best = v;
        }
        return best;
    }
}
