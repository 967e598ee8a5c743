using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>Grows the block's copy model from nothing, with an overshoot, before the block itself is shown.</summary>
public sealed class ReleaseBlockAnimation : Behaviour
{
    public const float Duration = 1f;

    private GameObject? _modelRoot;
    private Curve _customEasing = Curve.Line(0, 0, 1, 1);

    /// <summary>Authoring: the object grown by the animation and its scale curve.</summary>
    public void Setup(GameObject modelRoot, Curve customEasing)
    {
        _modelRoot = modelRoot ?? throw new ArgumentNullException(nameof(modelRoot));
        _customEasing = customEasing ?? throw new ArgumentNullException(nameof(customEasing));
    }

    public GameObject? ModelRoot => _modelRoot;

    protected override void Awake() => _modelRoot?.SetActive(false);

    /// <summary>Plays the release once; completes when the copy has grown and is hidden again.</summary>
    public Task DoAnimation()
    {
        var done = new CompletionSource();
        Run(done).Forget();
        return done.Task;
    }

    private async Task Run(CompletionSource done)
    {
        try
        {
            if (_modelRoot is null || !_modelRoot.IsAlive()) return;
            var root = _modelRoot.Transform;
            root.LocalScale = Vector3.Zero;
            _modelRoot.SetActive(true);
            SoundController.Instance?.PlaySE(SE.BlockUnlocked);
            await root.TweenLocalScale(Vector3.One, Duration).SetEase(Ease.Custom(_customEasing)).SetLink(_modelRoot)
                .ToTask(DestroyToken, TweenCancelBehaviour.Complete);
            if (_modelRoot.IsAlive()) _modelRoot.SetActive(false);
        }
        finally
        {
            done.TrySetResult();
        }
    }
}
