using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// A golden item dropped beside the player. Touched within its 30 seconds, it offers its coins for a rewarded
/// video: the camera zooms in, and on the reward a coin popup rises over the player before the coins are paid.
/// </summary>
public sealed class DropGoldenItem : GoldenPickupFlow
{
    public DropCoinItemAliveness? Aliveness { get; private set; }

    public int Coin { get; private set; }

    protected override DropItemAliveness? State => Aliveness;

    public void Drop(CharacterNavigator player, int coin)
    {
        ArgumentNullException.ThrowIfNull(player);
        Coin = coin;
        Aliveness = GetComponent<DropCoinItemAliveness>();
        DropAsync(player).Forget();
    }

    protected override Task<bool> RunDialog(CharacterNavigator player)
    {
        // Throws here, before the registry's run, when the slot is empty.
        var dialog = DialogController.GetDialog<GoldenItemDialog>(Dialog.DialogKind.GoldenItem);
        dialog.SetCoin(Coin);
        if (Aliveness is not null) dialog.SetItemType(Aliveness.Kind);
        // The dialog is destroyed when dismissed; the popup is a template and outlives it.
        var popupper = dialog.Popupper;
        return Grant(player, DialogController.ShowDialog(dialog), popupper);
    }

    private async Task<bool> Grant(CharacterNavigator player, Task<bool> shown, Template popupper)
    {
        var result = await shown;
        await GameTask.NextFrame(DestroyToken);
        if (result)
        {
            await GameTask.DelayMilliseconds(500, ct: DestroyToken);
            var popup = EngineObject.Instantiate(popupper, player.Transform);
            popup.SetActive(true);
            if (popup.GetComponent<GoldPopupper>() is { } gold)
            {
                gold.SetNum(Coin);
                gold.PopupAsync(0f).Forget();
            }
            await GameTask.DelayMilliseconds(1000, ct: DestroyToken);
            var data = DataStore.PlayerData;
            data.Coin = Saturating.Add(data.Coin, Coin);
            DataStore.Save();
        }
        await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
        return true;
    }
}
