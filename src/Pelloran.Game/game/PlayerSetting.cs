using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;
using R3;

namespace Pelloran.Player;

/// <summary>The settings button: freezes the player while the settings dialog is open.</summary>
public sealed class PlayerSetting : Behaviour
{
    public const string HapticKey = "fenmoor_haptic";

    internal Button? _btn;

    public CharacterNavigator? Player { get; private set; }

    /// <summary>Only outside areas (or in a yard), with a player, and while no other dialog holds the reservation.</summary>
    public bool CanClick =>
        Player is not null && Player.IsAlive() && !DialogController.Reservated &&
        Player.StayingArea is AreaType.None or AreaType.SclapYard;

    protected override void Start()
    {
        // The haptics switch is logged by the service stand-in.
        if (ServiceHub.Find() is { } hub) hub.Haptics.HapticsEnabled = ReadHaptic() > 0;
        Player = PlayerAccsessor.Player;
        _btn?.OnClickAsObservable()
            .ThrottleFirst(TimeSpan.FromMilliseconds(50))
            .Subscribe(_ => OnClick().Forget())
            .AddTo(this);
    }

    protected override void Update()
    {
        if (_btn is not null) _btn.Interactable = CanClick;
    }

    /// <summary>The saved switch: absent is on, and a value that is not a whole number counts as absent.</summary>
    private static int ReadHaptic()
    {
        if (Stores.Save is not { } save || !save.HasKey(HapticKey)) return 1;
        try
        {
            return save.Load(HapticKey, 1);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Warning($"save key '{HapticKey}' is not a whole number ({ex.Message}); haptics stay on");
            return 1;
        }
    }

    public async Task OnClick()
    {
        if (Player is not { } player) return;
        player.StopAgent();
        player.StopMotion();
        player.StopEquip();
        try
        {
            await DialogController.ShowDialog<bool, UISettingDialog>(Dialog.DialogKind.UISetting);
        }
        finally
        {
            if (player.IsAlive())
            {
                player.StartAgent();
                player.StartMotion();
                player.StartEquip();
            }
        }
    }
}
