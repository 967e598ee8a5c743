/*
 * Tells waits apart by frames, clock or condition.
 */
namespace Pelloran.Engine.Async;

internal enum WaitKind
{
    /// <summary>
    /// Zero, so a default WaitKind means this.
    /// </summary>
    Frames,
    ScaledTime,
    UnscaledTime,
    Until,
    While,
}
