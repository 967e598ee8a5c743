/*
 * Relays the particle system's Stopped event as OnStoped, without its argument, from Awake until
 * OnDestroy; if GetComponent finds no ParticleSystem, OnStoped is never raised.
 */
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Tells its effect when the particle system beside it has stopped.</summary>
public sealed class VFXCallbacker : Behaviour
{
    private ParticleSystem? _particle;

    public event Action? OnStoped;

    protected override void Awake()
    {
        _particle = GetComponent<ParticleSystem>();
        if (_particle is not null) _particle.Stopped += OnParticleStopped;
    }

    protected override void OnDestroy()
    {
        if (_particle is not null) _particle.Stopped -= OnParticleStopped;
    }

    private void OnParticleStopped(ParticleSystem _) => OnStoped?.Invoke();
}
