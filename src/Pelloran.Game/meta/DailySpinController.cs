using Pelloran.Engine;

namespace Pelloran.Meta;

public partial class DailySpinController
{
    /// <summary>Set by the debug options after rewriting the spin record: reload it and set the wheel up again.</summary>
    private static readonly RunLocal<bool> s_forceResetData = new("DailySpinController.ForceResetData");
    public static bool ForceResetData { get => s_forceResetData.Value; set => s_forceResetData.Value = value; }

    /// <summary>Set by the debug options after moving the spin timer: reload the timer.</summary>
    private static readonly RunLocal<bool> s_forceChangeTimer = new("DailySpinController.ForceChangeTimer");
    public static bool ForceChangeTimer { get => s_forceChangeTimer.Value; set => s_forceChangeTimer.Value = value; }
}
