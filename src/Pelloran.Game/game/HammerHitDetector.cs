using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Player;

/// <summary>The hammer head's trigger: each entry into a pile's hit area during the hit window is one hit.</summary>
public sealed class HammerHitDetector : Behaviour
{
    internal CharacterNavigator? _character;
    internal Collider? _collider;

    protected override void Awake() => Off();

    public void On() { if (_collider is not null) _collider.Enabled = true; }

    public void Off() { if (_collider is not null) _collider.Enabled = false; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_character is null || _collider is not { Enabled: true }) return;
        if (other.TryGetComponent<HammerAreaDetector>(out var area)) area.ScrapGroup?.OnHammerHit(_character);
        if (_character.GameObject.Tag == CharacterNavigator.PlayerTag && other.TryGetComponent<RewardHammerAreaDetector>(out var reward))
            reward.ScrapGroup?.OnHammerHit(_character);
    }
}
