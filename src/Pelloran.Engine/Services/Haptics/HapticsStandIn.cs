/*
 * Models haptics with two conditions: support, fixed from the options at construction, and a
 * switch that starts on and can be changed later. A tap is logged only when both hold and is
 * otherwise dropped silently, while each write to the switch is logged, even one that leaves it
 * unchanged.
 */
namespace Pelloran.Engine.Services.Haptics;

/// <summary>Desktop haptics: supported only when configured so, and logs taps while switched on.</summary>
public sealed class HapticsStandIn : IHaptics
{
    private const string Svc = "haptics";
    private readonly ServiceContext _ctx;
    private bool _enabled = true;

    public HapticsStandIn(ServiceContext ctx, HapticsOptions options)
    {
        _ctx = ctx;
        IsSupported = options.Supported;
    }

    public bool IsSupported { get; }

    public bool HapticsEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            _ctx.Log.Write(Svc, "setEnabled", null, ("enabled", value));
        }
    }

    public void Tap(HapticType type)
    {
        if (!_enabled || !IsSupported) return;
        _ctx.Log.Write(Svc, "tap", type.ToString());
    }
}
