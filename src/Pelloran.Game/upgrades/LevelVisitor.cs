using System.Globalization;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Upgrades;

/// <summary>
/// The architect and the blacksmith: after a granted offer a label rises over the player and the visitor
/// vanishes, coming back after its respawn time; a declined one steps back and walks on.
/// </summary>
public abstract class LevelVisitor : VisitorController
{
    public const int PopupDelayMs = 500;

    internal Template? _popupper;

    protected abstract float RespawnTime { get; }

    /// <summary>The level offered from <paramref name="grade"/>: two on, never past the last row.</summary>
    public static int Offered(int grade, int rows) => Math.Clamp(grade + 2, 0, Math.Max(0, rows - 1));

    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override async Task Finish(CharacterNavigator player, bool rewarded, OfferFlow flow)
    {
        await DefaultCamera();
        if (rewarded)
        {
            if (_popupper is not null && player.IsAlive())
            {
                var label = EngineObject.Instantiate(_popupper, player.Transform);
                label.SetActive(true);
                label.GetComponent<LvUpPopupper>()?.Popup();
            }
            await GameTask.DelayMilliseconds(PopupDelayMs, ct: DestroyToken);
            StartLockMode().Forget();
            flow.Release();
            return;
        }
        await StepBack();
        if (_agent is not null) _agent.Enabled = true;
        flow.Release();
    }

    public async Task StartLockMode()
    {
        PlayPuff();
        if (await GameTask.DelaySuppressCancellation(AppearDelayMs / 1000.0, ct: DestroyToken)) return;
        LockMode();
        StartRespawnTimer().Forget();
    }

    public async Task StartRespawnTimer()
    {
        if (await GameTask.DelaySuppressCancellation(RespawnTime, ct: DestroyToken)) return;
        await StartPlayMode();
    }
}
