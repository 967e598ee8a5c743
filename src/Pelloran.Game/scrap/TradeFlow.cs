using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// The close-up that the broker and the collector share: the player held at the figure under the trade camera,
/// the dialog run through the registry, and everything handed back however the dialog ends.
/// </summary>
internal sealed class TradeFlow
{
    private readonly CharacterNavigator _player;
    private bool _ownReservation = true;
    private bool _cameraBack;
    private bool _released;

    public TradeFlow(CharacterNavigator player) => _player = player;

    /// <summary>Stops the player at <paramref name="standAt"/>, facing <paramref name="lookAt"/>, and turns to <paramref name="vcam"/>.</summary>
    public async Task Hold(Vector3 standAt, Vector3 lookAt, VirtualCamera? vcam)
    {
        PlayerUI.HammerTimer?.Stop();
        _player.StopAgent();
        _player.StopMotion();
        _player.StopEquip();
        _player.Agent.Warp(standAt);
        var to = lookAt - _player.Transform.Position;
        if (to.X * to.X + to.Z * to.Z > 1e-6f)
            _player.Rotator.EulerAngles = new Vector3(0, MathF.Atan2(to.X, to.Z) * 57.29578f, 0);
        await PlayerCamera.ChangeVcamTask(vcam);
    }

    /// <summary>Runs the dialog made by <paramref name="make"/>; from here the registry owns the reservation.</summary>
    public Task<bool> Show<TDialog>(Func<TDialog> make) where TDialog : IDialogOpener<bool>
    {
        var dialog = make();
        var shown = DialogController.ShowDialog(dialog);
        _ownReservation = false;
        return shown;
    }

    public async Task CameraBack()
    {
        await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
        _cameraBack = true;
    }

    public void Release()
    {
        if (_released) return;
        _released = true;
        if (_player.IsAlive())
        {
            _player.StartAgent();
            _player.StartMotion();
            _player.StartEquip();
        }
        PlayerUI.HammerTimer?.ReStart();
    }

    /// <summary>Logs what stopped the flow; a cancellation is silent.</summary>
    public static void Failed(string who, Exception ex)
    {
        if (ex is OperationCanceledException) return;
        Log.Warning($"{who}: the trade did not run: {ex.Message}");
    }

    /// <summary>Whatever the flow did not get to: the reservation it still holds, the camera and the player.</summary>
    public void Restore()
    {
        if (_ownReservation) DialogController.Reservated = false;
        if (!_cameraBack) PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default).Forget();
        Release();
    }
}
