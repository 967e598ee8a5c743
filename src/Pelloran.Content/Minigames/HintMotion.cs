using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Content.Minigames;

/// <summary>Moves a hint figure back and forth on a loop, in unscaled time: a swinging hand, a bobbing arrow.</summary>
public sealed class HintMotion : Behaviour
{
    /// <summary>Offset at the far end of the loop; on a UI rect it is in canvas units, else in local units.</summary>
    public Vector3 Offset;
    public float Period = 1f;

    /// <summary>True: there and back smoothly; false: slides from the start to the offset, then starts again.</summary>
    public bool Swing = true;

    private Vector3 _start;
    private RectTransform? _rect;
    private float _t;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _start = _rect is not null ? new Vector3(_rect.AnchoredPosition, 0) : Transform.LocalPosition;
    }

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        var phase = _t / Period % 1f;
        var f = Swing ? MathF.Sin(phase * MathF.Tau) : phase;
        var p = _start + Offset * f;
        if (_rect is not null) _rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else Transform.LocalPosition = p;
    }
}
