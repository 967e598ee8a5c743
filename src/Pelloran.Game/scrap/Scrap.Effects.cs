/*
 * Hands the pile's hit and explosion effects to VFXStarter; a null template plays nothing.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

public sealed partial class Scrap
{
    static partial void PlayEffect(Template? effect, Vector3 position)
    {
        if (effect is not null) VFXStarter.PlayShelved(effect, position);
    }
}
