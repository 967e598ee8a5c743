/*
 * Routes animation events by name: SwingStart goes to the character's own swing handler, while the
 * trail and detect events reach the hammer through the navigator that Awake looks up. Without a
 * character, none of the events does anything.
 */
using Pelloran.Engine;
using Pelloran.Engine.Animation;

namespace Pelloran.Player;

/// <summary>Takes the hammer clip's events on the animated model and drives the swing check, trail and hit window.</summary>
public sealed class HammerCallbacker : Behaviour, IAnimationEventReceiver
{
    internal CharacterSwingHammer? _character;
    private HammerTools? _hammerTools;

    public CharacterNavigator? Navigator { get; private set; }

    /// <summary>
    /// Looked up on first use and kept once found; a null result is not kept, so the next event
    /// asks again.
    /// </summary>
    public HammerTools? HammerTools => _hammerTools ??= Navigator?.Tools.GetHammerTools();

    protected override void Awake()
    {
        if (_character is not null) Navigator = _character.GetComponent<CharacterNavigator>();
    }

    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case "SwingStart": _character?.StartHammerSwing(); break;
            case "SwingEnd": break;
            case "TrailOn": HammerTools?.ShowTrail(); break;
            case "TrailOff": HammerTools?.HideTrail(); break;
            case "DetectStart": HammerTools?.HitDetector?.On(); break;
            case "DetectEnd": HammerTools?.HitDetector?.Off(); break;
        }
    }
}
