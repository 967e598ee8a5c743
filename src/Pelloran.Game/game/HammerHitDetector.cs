using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>The hammer head's trigger: each entry into a pile's hit area during the hit window is one hit.</summary>
public sealed class HammerHitDetector : Behaviour
{
    internal CharacterNavigator? _character;
    internal Collider? _collider;

    private readonly List<IHammerArea> _areas = new();

    protected override void Awake() => Off();

    public void On() { if (_collider is not null) _collider.Enabled = true; }

    public void Off() { if (_collider is not null) _collider.Enabled = false; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_character is null || _collider is not { Enabled: true }) return;
        var isPlayer = _character.GameObject.Tag == CharacterNavigator.PlayerTag;
        other.GetComponents(_areas);
        foreach (var area in _areas)
            if (isPlayer || !area.PlayerOnly) area.TakeHammerHit(_character);
    }
}
