namespace Pelloran.Player;

public sealed partial class CharacterNavigator
{
    /// <summary>Shows the tool; the hammer also starts its looping swing on the masked layer.</summary>
    public void EquipTool(ToolKind kind)
    {
        if (EquipStop) return;
        if (kind == ToolKind.Hammer)
        {
            Tools.Equip(ToolKind.Hammer);
            HammerLayer ??= AnimationPlayer.AddLayer(Masks.Hammer);
            // Pile groups call this every physics step; a running swing must not restart.
            if (!HammerLayer.IsPlaying(Clips.Hammer)) HammerLayer.Play(Clips.Hammer);
            if (IsRide) GetOutVehicle();
            return;
        }
        if (HammerLayer is not null && HammerLayer.IsPlaying(Clips.Hammer)) HammerLayer.DestroyStates();
        UnequipTool();
    }

    /// <summary>Puts the tool away and takes the walking or riding clips again; the hammer layer is left alone.</summary>
    public void UnequipTool()
    {
        if (EquipStop) return;
        IdleMotion = Clips.GetIdleClip(IsRide);
        RunMotion = Clips.GetRunClip(IsRide);
        Tools.Unequip();
    }
}
