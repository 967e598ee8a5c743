using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// What the golden item and golden hammer pickups share: the drop beside the player, the 30-second wait, the
/// touch test, and a flow that always hands the player back, however its dialog ends.
/// </summary>
public abstract class GoldenPickupFlow : Behaviour
{
    /// <summary>Seconds a dropped pickup lies before it goes back to the pool.</summary>
    public const float HideTime = 30f;

    public const float JumpPower = 5f;
    public const float JumpTime = 0.5f;

    private float _hideTime;

    /// <summary>True while the 30-second timer runs.</summary>
    public bool HideTimer { get; private set; }

    /// <summary>True once the timer ran out.</summary>
    public bool ElapsedHideTimer { get; private set; }

    /// <summary>The pooled object's state.</summary>
    protected abstract DropItemAliveness? State { get; }

    public void StartHideTimer()
    {
        _hideTime = 0f;
        HideTimer = true;
    }

    public void StopHideTimer() => HideTimer = false;

    protected override void Update()
    {
        if (!HideTimer) return;
        _hideTime += Time.DeltaTime;
        if (_hideTime < HideTime) return;
        HideTimer = false;
        ElapsedHideTimer = true;
        BackToPool();
        Destroy(this);
    }

    /// <summary>A whole-degree direction drawn at random, <paramref name="radius"/> long, as (x, z).</summary>
    public static System.Numerics.Vector2 GetCirclePosition(float radius) => ScrapRandom.CirclePosition(radius);

    /// <summary>Shows the pickup 1 ahead and 2 up, jumps it 2 from the point 2 behind the player, then makes it touchable.</summary>
    protected async Task DropAsync(CharacterNavigator player)
    {
        var state = State;
        if (state is null)
        {
            Log.Warning($"{Transform.Path}: a golden pickup without its pool state is dropped");
            Destroy(this);
            return;
        }
        var origin = player.Transform.Position;
        var f = player.Rotator.Forward;
        state.Self.Position = origin + f + new System.Numerics.Vector3(0, 2, 0);
        state.Show();
        var behind = origin - f * 2f;
        var c = GetCirclePosition(2f);
        var target = new System.Numerics.Vector3(behind.X + c.X, behind.Y + 1f, behind.Z + c.Y);
        await state.Self.TweenJump(target, JumpPower, 1, JumpTime)
            .SetEase(Ease.Linear)
            .SetLink(GameObject)
            .ToTask(DestroyToken);
        StartHideTimer();
        state.EnableCollider();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HideTimer || !CharacterNavigator.TryGetPlayer(other, out var player)) return;
        if (DialogController.Reservated) return;
        DialogController.Reservated = true;
        StopHideTimer();
        ShowDialog(player).Forget();
    }

    /// <summary>The pickup's offer flow; started by the touch and not awaited.</summary>
    public async Task ShowDialog(CharacterNavigator player)
    {
        // The flow holds the reservation until the registry's run of the dialog takes it over.
        var ownReservation = true;
        var cameraBack = false;
        try
        {
            player.StopAgent();
            player.StopMotion();
            player.StopEquip();
            PlayerUI.HammerTimer?.Stop();
            await Stage(player, true);
            await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.RewardZoom);
            BackToPool();
            var run = RunDialog(player);
            ownReservation = false;
            cameraBack = await run;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            // An empty registry slot or a broken dialog grants nothing, and must not leave the player frozen.
            Log.Warning($"{GetType().Name}: the pickup's offer did not run: {ex.Message}");
        }
        finally
        {
            if (ownReservation) DialogController.Reservated = false;
            if (!cameraBack) PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default).Forget();
            PlayerUI.HammerTimer?.ReStart();
            if (player.IsAlive())
            {
                player.StartAgent();
                player.StartMotion();
                player.StartEquip();
                await Stage(player, false);
            }
            Destroy(this);
        }
    }

    /// <summary>Marks the player as staged for the flow, where the pickup wants it.</summary>
    protected virtual Task Stage(CharacterNavigator player, bool staged) => Task.CompletedTask;

    /// <summary>Makes and runs the dialog through the registry, then grants; true when it returned the camera itself.</summary>
    /// <remarks>
    /// Throws, rather than returning a failed task, when the dialog cannot be made: until the registry runs it,
    /// the reservation is the flow's to clear.
    /// </remarks>
    protected abstract Task<bool> RunDialog(CharacterNavigator player);

    protected void BackToPool()
    {
        var state = State;
        if (state is null || !state.IsAlive()) return;
        state.DisableCollider();
        state.Hide();
        state.Used = false;
    }
}
