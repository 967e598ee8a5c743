using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>The golden-hammer power-up scene of the player: a close-up, the power-up clip and effect, then back.</summary>
public sealed class CharacterPowerUp : Behaviour
{
    /// <summary>Seconds of golden hammer the scene grants: one more than the dialog's 90 shows.</summary>
    public const int GoldenHammerSeconds = 91;

    internal VirtualCamera? _zoomCam;

    public CharacterNavigator Navigator { get; private set; } = null!;
    public CharacterVFXPlayer? VFXPlayer { get; private set; }

    protected override void Awake()
    {
        Navigator = GetComponent<CharacterNavigator>()
            ?? throw new InvalidOperationException($"{Transform.Path}: CharacterPowerUp needs a CharacterNavigator beside it");
        VFXPlayer = GetComponent<CharacterVFXPlayer>();
    }

    /// <summary>Runs the scene; the caller resumes after the camera is back, before the golden time is saved.</summary>
    public Task DoPowerUp()
    {
        var done = new CompletionSource();
        Run(done).Forget();
        return done.Task;
    }

    private async Task Run(CompletionSource done)
    {
        try
        {
            PlayerUI.ShopBtns?.Hide();
            PlayerUI.HammerTimer?.Hide();
            await RoutineRunner.Start(PlayerCamera.ChangeVcam(_zoomCam));
            Navigator.Rotator.LocalEulerAngles = Vector3.Zero;
            Navigator.AnimationPlayer.Play(Navigator.Clips.PowerUp);
            VFXPlayer?.PlayerPowerUp(Navigator.Transform.Position);
            Navigator.ChangeGoldSkin(false);
            await GameTask.Delay(2, ct: DestroyToken);
            await RoutineRunner.Start(PlayerCamera.ChangeDefaultVcam());
        }
        finally
        {
            done.TrySetResult();
        }
        var until = UnixTime.GetCurrent() + GoldenHammerSeconds;
        var data = DataStore.PlayerData;
        if (until > data.GoldenHammerTime)
        {
            data.GoldenHammerTime = until;
            DataStore.Save();
        }
        PlayerUI.ShopBtns?.Show();
        PlayerUI.HammerTimer?.Show();
    }
}
