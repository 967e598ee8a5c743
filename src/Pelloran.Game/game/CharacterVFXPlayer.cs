/*
 * Plays each effect at the position the caller gives, the hit through VFXStarter's shelved path
 * and the power-up through its auto-destroying one; an unset template plays nothing.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>The character's effects: the hammer hit and the power-up.</summary>
public sealed class CharacterVFXPlayer : Behaviour
{
    internal Template? _hammerHitEffest;
    internal Template? _powerUpEffect;

    public void PlayHammerHit(Vector3 position)
    {
        if (_hammerHitEffest is not null) VFXStarter.PlayShelved(_hammerHitEffest, position);
    }

    public void PlayerPowerUp(Vector3 position)
    {
        if (_powerUpEffect is not null) VFXStarter.PlayAndAutoDestroy(_powerUpEffect, position);
    }
}
