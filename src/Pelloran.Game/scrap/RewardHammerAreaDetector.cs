using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>A reward group's hit area: only the player's enter, stay and exit; only the player's hammer hits it.</summary>
public sealed class RewardHammerAreaDetector : Behaviour, IHammerArea
{
    // Set by the content when it builds the group.
    internal RewardScrapGroup? _group;
    internal Collider? _collider;

    public event Action<CharacterNavigator>? OnPlayerEnter;
    public event Action<CharacterNavigator>? OnPlayerStay;
    public event Action<CharacterNavigator>? OnPlayerExit;

    /// <summary>The group the player's hits go to.</summary>
    public ScrapGroup? ScrapGroup => _group;

    public Collider? Collider => _collider;

    bool IHammerArea.PlayerOnly => true;

    void IHammerArea.TakeHammerHit(CharacterNavigator character) => ScrapGroup?.OnHammerHit(character);

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider>();
        Off();
    }

    public void On()
    {
        if (_collider is not null) _collider.Enabled = true;
    }

    public void Off()
    {
        if (_collider is not null) _collider.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => Raise(other, OnPlayerEnter);

    protected override void OnTriggerStay(Collider other) => Raise(other, OnPlayerStay);

    protected override void OnTriggerExit(Collider other) => Raise(other, OnPlayerExit);

    private static void Raise(Collider other, Action<CharacterNavigator>? player)
    {
        if (player is not null && CharacterNavigator.TryGetPlayer(other, out var p)) player(p);
    }
}
