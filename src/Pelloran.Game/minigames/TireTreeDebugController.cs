using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>The tire tree's debug scene: a faster clock, an optional frozen character, and R to start over.</summary>
public sealed class TireTreeDebugController : Behaviour
{
    public float TimeScale { get; set; } = 1f;
    public bool DisableCharacterNavigator { get; set; }

    internal CharacterNavigator? _characterNavigator;

    protected override void Start()
    {
        Time.TimeScale = MathF.Max(1f, TimeScale);
        if (DisableCharacterNavigator) _characterNavigator?.StopAgent();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R)) SceneManager.LoadSceneAsync(SceneManager.ActiveScene.Name).Forget();
    }
}
