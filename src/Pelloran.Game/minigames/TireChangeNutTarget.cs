using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>One nut of a new wheel: a glowing mark and sparkle while open, a tightening spin, then a tightened look.</summary>
public sealed class TireChangeNutTarget : Behaviour
{
    /// <summary>Local x the spin seats the nut at.</summary>
    public const float SeatedX = 0.01f;

    // Set by the content when it builds the nut group.
    internal TireChangeNutGroup? _group;
    internal GameObject? _targetMark;
    internal ParticleSystem? _effect;
    internal MeshRenderer? _meshRenderer;
    internal Material? _fixedMaterial;

    /// <summary>The nut has been taken by a search; it is never found again.</summary>
    public bool IsFixed { get; set; }

    public GameObject? TargetMark => _targetMark;
    public ParticleSystem? Effect => _effect;
    public MeshRenderer? MeshRenderer => _meshRenderer;
    public Material? FixedMaterial => _fixedMaterial;

    public void DisableTarget() => _targetMark?.SetActive(false);

    public void StopEffect() => _effect?.Stop();

    /// <summary>One full turn about the nut's axis while it seats, then the tightened material; not awaited.</summary>
    public Sequence Rotate(float duration)
    {
        var e = Transform.EulerAngles;
        return Tween.Sequence()
            .Append(Transform.TweenRotate(new Vector3(e.X - 360f, e.Y, e.Z), duration, RotateMode.FullTurns).SetEase(Ease.Linear))
            .Join(Transform.TweenLocalMoveX(SeatedX, duration).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                if (_meshRenderer is not null && _fixedMaterial is not null) _meshRenderer.Material = _fixedMaterial;
            })
            .SetLink(GameObject);
    }
}
