namespace Pelloran.Engine;

internal enum WaitKind
{
    Frames,
    ScaledTime,
    UnscaledTime,
    Until,
    While,
}
