namespace Pelloran.Engine.Services.Haptics;

public sealed class HapticsOptions
{
    /// <summary>A desktop cannot tap, so it reports no haptics unless a run asks for them ("haptics.supported=true").</summary>
    public bool Supported { get; set; }
}
