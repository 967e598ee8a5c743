namespace Pelloran.Engine.Platform;

/// <summary>The kind of device the app believes it runs on.</summary>
public enum PlatformKind
{
    Desktop,
    Android,
    Ios,
}
