using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;

namespace Pelloran.City;

/// <summary>A demonstration worker: starts its hammer loop after a short random wait, so two never strike together.</summary>
public sealed class CreativeWorker : Behaviour
{
    public const float MinWait = 0.1f;
    public const float MaxWait = 0.5f;
    public const float StateDuration = 0.6f;

    internal AnimationPlayer? _animator;
    internal AnimationClip? _hammer;

    /// <summary>The drawn wait before the first swing, in seconds.</summary>
    public float StartDelay { get; private set; }

    protected override void Start() => Run().Forget();

    private async Task Run()
    {
        StartDelay = ScrapRandom.Range(MinWait, MaxWait);
        await GameTask.Delay(StartDelay, ct: DestroyToken);
        if (_animator is null || _hammer is null) return;
        _animator.Play(_hammer).Duration = StateDuration;
    }
}
