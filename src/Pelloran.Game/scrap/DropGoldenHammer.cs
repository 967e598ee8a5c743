using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// A golden hammer dropped beside the player; only the debug option makes one drop. Its offer leads to the
/// power-up scene, with the player staged throughout.
/// </summary>
public sealed class DropGoldenHammer : GoldenPickupFlow
{
    public DropItemAliveness? Aliveness { get; private set; }

    protected override DropItemAliveness? State => Aliveness;

    public void Drop(CharacterNavigator player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Aliveness = GetComponent<DropItemAliveness>();
        DropAsync(player).Forget();
    }

    protected override Task Stage(CharacterNavigator player, bool staged)
    {
        player.HasCharacterStaging = staged;
        return Task.CompletedTask;
    }

    protected override Task<bool> RunDialog(CharacterNavigator player)
    {
        var dialog = DialogController.GetDialog<GoldenHammerDialog>(Dialog.DialogKind.GoldenHammer);
        return Grant(player, DialogController.ShowDialog(dialog));
    }

    private static async Task<bool> Grant(CharacterNavigator player, Task<bool> shown)
    {
        if (await shown && player.GetComponent<CharacterPowerUp>() is { } powerUp)
        {
            // The power-up scene brings the camera back itself.
            await powerUp.DoPowerUp();
            return true;
        }
        await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
        return true;
    }
}
