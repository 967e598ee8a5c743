using Pelloran.Core;
using Pelloran.Engine;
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
        GameHaptics.Enabled = DataStore.GetInt(HapticKey, 1) > 0;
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
