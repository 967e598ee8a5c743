/*
 * Shows the hammer by switching whole model objects on and off, and runs the trail of whichever
 * model is active. Awake leaves both models and their trails hidden, Show picks the model, and
 * ShowTrail and HideTrail then find their trail through CurrentTrail, so they rely on Show having
 * run first.
 */
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>The hammer: a plain model for workers, a golden one for the player, each with its swing trail.</summary>
public sealed class HammerTools : CharacterTools
{
    internal GameObject? _hammer;
    internal GameObject? _goldenHammer;
    internal TrailRenderer? _hammerTrail;
    internal TrailRenderer? _goldenHammerTrail;
    internal HammerHitDetector? _hammerHitDetector;

    public HammerHitDetector? HitDetector => _hammerHitDetector;

    protected override void Awake()
    {
        // The renderer is enabled once while its object is switched off, so from here on SetActive
        // alone decides whether the trail is seen.
        if (_hammerTrail is not null)
        {
            _hammerTrail.Enabled = true;
            _hammerTrail.GameObject.SetActive(false);
        }
        if (_goldenHammer is not null && _goldenHammerTrail is not null)
        {
            _goldenHammerTrail.Enabled = true;
            _goldenHammerTrail.GameObject.SetActive(false);
        }
        Hide();
    }

    /// <summary>The player always swings the golden hammer; anyone else the plain one.</summary>
    public override void Show(bool isPlayer)
    {
        if (isPlayer)
        {
            if (_goldenHammer is not null && !_goldenHammer.ActiveSelf) _goldenHammer.SetActive(true);
            if (_hammer is not null && _hammer.ActiveSelf) _hammer.SetActive(false);
            return;
        }
        if (_hammer is not null && !_hammer.ActiveSelf) _hammer.SetActive(true);
    }

    public override void Hide()
    {
        _hammer?.SetActive(false);
        _goldenHammer?.SetActive(false);
    }

    public void ShowTrail()
    {
        var trail = CurrentTrail;
        if (trail is null || trail.GameObject.ActiveSelf) return;
        // Clearing first drops points left from an earlier swing, which would otherwise be drawn
        // again.
        trail.Clear();
        trail.GameObject.SetActive(true);
    }

    public void HideTrail()
    {
        var trail = CurrentTrail;
        if (trail is null || !trail.GameObject.ActiveSelf) return;
        trail.Clear();
        trail.GameObject.SetActive(false);
    }

    /// <summary>
    /// Chosen by the active model, not by who holds it; with no golden hammer showing, the plain
    /// trail is the answer.
    /// </summary>
    private TrailRenderer? CurrentTrail =>
        _goldenHammer is not null && _goldenHammer.ActiveSelf ? _goldenHammerTrail : _hammerTrail;
}
