namespace Pelloran.Core;

/// <summary>Music keys.</summary>
public enum BGM
{
    Default = 0,
}
