using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>The trigger at the end of the bay: reports the collider of one name entering it.</summary>
public sealed class CarWashColliderController : Behaviour
{
    internal string? _colliderName;

    public event Action? OnColliderEnter;

    public string? ColliderName => _colliderName;

    public void Init(string colliderName) => _colliderName = colliderName;

    protected override void OnTriggerEnter(Collider other)
    {
        if (string.IsNullOrEmpty(_colliderName)) return;
        if (other.GameObject.Name == _colliderName) OnColliderEnter?.Invoke();
    }
}
