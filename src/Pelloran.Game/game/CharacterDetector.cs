/*
 * Sorts the characters that touch this object's trigger into player and worker events: the three
 * trigger callbacks all go through Raise, which tests the collider's tag and hands the navigator
 * to the matching handlers. Enter and exit are plain events, while the stay events have their own
 * accessors, so that each change of subscribers also updates HearTriggerStay. On and Off switch
 * the collider itself.
 */
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>An area's trigger: raises separate events for the player and for workers, with the character.</summary>
public sealed class CharacterDetector : Behaviour
{
    private Collider? _trigger;

    public event Action<CharacterNavigator>? OnPlayerEnter;
    private Action<CharacterNavigator>? _playerStay, _npcStay;

    public CharacterDetector() => HearTriggerStay(false);

    public event Action<CharacterNavigator>? OnPlayerStay
    {
        add { _playerStay += value; HearTriggerStay(_playerStay is not null || _npcStay is not null); }
        // Both handler lists count: when the last player handler goes but a worker handler
        // remains, the argument is still true.
        remove { _playerStay -= value; HearTriggerStay(_playerStay is not null || _npcStay is not null); }
    }
    public event Action<CharacterNavigator>? OnPlayerExit;
    public event Action<CharacterNavigator>? OnNPCEnter;
    public event Action<CharacterNavigator>? OnNPCStay
    {
        add { _npcStay += value; HearTriggerStay(_playerStay is not null || _npcStay is not null); }
        remove { _npcStay -= value; HearTriggerStay(_playerStay is not null || _npcStay is not null); }
    }
    public event Action<CharacterNavigator>? OnNPCExit;

    /// <summary>
    /// A null result is not kept, so the next access searches again; until a collider is found, On
    /// and Off do nothing.
    /// </summary>
    public Collider? Trigger => _trigger ??= GetComponent<Collider>();

    public void On() { if (Trigger is { } t) t.Enabled = true; }

    public void Off() { if (Trigger is { } t) t.Enabled = false; }

    protected override void OnTriggerEnter(Collider other) => Raise(other, OnPlayerEnter, OnNPCEnter);

    protected override void OnTriggerStay(Collider other) => Raise(other, _playerStay, _npcStay);

    protected override void OnTriggerExit(Collider other) => Raise(other, OnPlayerExit, OnNPCExit);

    private static void Raise(Collider other, Action<CharacterNavigator>? player, Action<CharacterNavigator>? npc)
    {
        // Most detectors hear only some events (a block's model: the player's entry), and they hear every step.
        if (player is not null && CharacterNavigator.TryGetPlayer(other, out var p)) player(p);
        if (npc is not null && CharacterNavigator.TryGetNpc(other, out var n)) npc(n);
    }
}
