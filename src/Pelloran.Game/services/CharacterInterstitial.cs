using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Services;

/// <summary>
/// The player's ad break: decides whether one is due and runs it: freezes the character, shows the
/// ad-break dialog, then gives control back one frame after it closes.
/// </summary>
public class CharacterInterstitial : Behaviour
{
    private DateTime _lastShownAt;

    /// <summary>The character component beside this one.</summary>
    public IBreakCharacter? Navigator { get; private set; }

    /// <summary>When the last break ended (or this component was made).</summary>
    public DateTime LastShownAt => _lastShownAt;

    protected override void Awake()
    {
        Navigator = GetComponent<IBreakCharacter>();
        _lastShownAt = UtcNow;
    }

    /// <summary>Whether a break may start now: level, remote switches and the kit's minimum interval.</summary>
    public virtual bool CanShowInterstitial()
    {
        var remote = RemoteConfigManager.RemoteData();
        if (DataStore.PlayerData.Lv < remote.InterStartLevel) return false;
        if (remote.NoInter != 0) return false;
        if (remote.GoldenScrapReward == 0) return AdManager.Instance.IsInterstitialReady;
        var interval = ServiceHub.Find()?.Publisher.MinInterstitialInterval ?? (float)ServiceDefaults.MinInterstitialInterval;
        return (UtcNow - _lastShownAt).TotalSeconds >= interval;
    }

    /// <summary>Starts a break and returns at once; <paramref name="callback"/> runs when it ends, or now when a dialog is reserved.</summary>
    public virtual void StartInterstitial(Action? callback)
    {
        if (DialogController.Reservated)
        {
            callback?.Invoke();
            return;
        }
        DialogController.Reservated = true;
        RunBreak(callback).Forget();
    }

    private async Task RunBreak(Action? callback)
    {
        var character = Navigator;
        if (character is not null)
        {
            character.StopAgent();
            character.StopMotion();
            character.UnequipTool();
            character.EquipStop = true;
            character.CancelControl = true;
        }
        AdBreakPlayer.HammerTimer()?.Stop();
        try
        {
            await DialogController.ShowDialog<bool, InterstitialDialog>(Dialog.DialogKind.Interstitial);
        }
        catch (OperationCanceledException) { }
        catch (Exception ex)
        {
            Log.Exception(ex, "ad break dialog");
        }
        finally
        {
            // The player is released whatever became of the dialog, or they stay frozen for good.
            await GameTask.NextFrame();
            _lastShownAt = UtcNow;
            AdBreakPlayer.HammerTimer()?.ReStart();
            if (character is not null)
            {
                character.CancelControl = false;
                character.StartAgent();
                character.StartMotion();
                character.EquipStop = false;
                character.UnequipTool();
            }
            callback?.Invoke();
        }
    }

    private static DateTime UtcNow => (WallClock.Current
        ?? throw new InvalidOperationException("ad breaks need WallClock.Current, which the boot sets")).UtcNow;
}
