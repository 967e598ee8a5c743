namespace Pelloran.Player;

/// <summary>A character whose skin colour can change.</summary>
public interface ISkinChanger
{
    void ChangeDefaultSkin(bool immediate);
    void ChangeGoldSkin(bool immediate);
    void ChangeVipSkin(bool immediate);
}
