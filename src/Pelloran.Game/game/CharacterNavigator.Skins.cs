/*
 * Passes skin requests to the character's CharacterSkinChanger, choosing the immediate or the
 * ordinary call by the flag; a character without that component ignores them.
 */
namespace Pelloran.Player;

public sealed partial class CharacterNavigator
{
    public void ChangeDefaultSkin(bool immediate)
    {
        // ChangeColor searches only once, so a changer added after the first access is not seen.
        if (ChangeColor is not { } skin) return;
        if (immediate) skin.ChangeDefaultSkinImmediate(); else skin.ChangeDefaultSkin();
    }

    public void ChangeGoldSkin(bool immediate)
    {
        if (ChangeColor is not { } skin) return;
        if (immediate) skin.ChangeGoldSkinImmediate(); else skin.ChangeGoldSkin();
    }

    public void ChangeVipSkin(bool immediate)
    {
        if (ChangeColor is not { } skin) return;
        if (immediate) skin.ChangeVipSkinImmediate(); else skin.ChangeVipSkin();
    }
}
