using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>A development leftover: flags and a character reference that nothing reads.</summary>
public sealed class SceneDebugController : Behaviour
{
    public bool DisableAds { get; set; }
    public bool DisableCharacterNavigator { get; set; }
    public GameObject? Character { get; set; }
}
