using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>A pile group's hit area: raises the player's and the workers' enter, stay and exit, and takes the hammer's hits.</summary>
public sealed class HammerAreaDetector : Behaviour, IHammerArea
{
    // Set by the content when it builds the group.
    internal ScrapGroup? _group;
    internal Collider? _collider;

    public event Action<CharacterNavigator>? OnPlayerEnter;
    public event Action<CharacterNavigator>? OnPlayerStay;
    public event Action<CharacterNavigator>? OnPlayerExit;
    public event Action<CharacterNavigator>? OnNPCEnter;
    public event Action<CharacterNavigator>? OnNPCStay;
    public event Action<CharacterNavigator>? OnNPCExit;

    /// <summary>The group the hammer's hits go to.</summary>
    public ScrapGroup? ScrapGroup => _group;

    public Collider? Collider => _collider;

    bool IHammerArea.PlayerOnly => false;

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

    protected override void OnTriggerEnter(Collider other) => Raise(other, OnPlayerEnter, OnNPCEnter);

    protected override void OnTriggerStay(Collider other) => Raise(other, OnPlayerStay, OnNPCStay);

    protected override void OnTriggerExit(Collider other) => Raise(other, OnPlayerExit, OnNPCExit);

    private static void Raise(Collider other, Action<CharacterNavigator>? player, Action<CharacterNavigator>? npc)
    {
        if (player is not null && CharacterNavigator.TryGetPlayer(other, out var p)) player(p);
        if (npc is not null && CharacterNavigator.TryGetNpc(other, out var w)) npc(w);
    }
}
