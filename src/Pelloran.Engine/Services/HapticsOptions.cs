/*
 * Holds one haptics support flag, which is on unless changed.
 */
namespace Pelloran.Engine.Services;

public sealed class HapticsOptions
{
    public bool Supported { get; set; } = true;
}
