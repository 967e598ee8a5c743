namespace Pelloran.Content.Player;

/// <summary>Which finish a car model is built in.</summary>
public enum CarVariant
{
    /// <summary>The driven car under "Car/": clean paint, headlights, wheels that roll and steer.</summary>
    Resource,
    /// <summary>The wreck body on a repair lot: dulled paint, rust, still wheels.</summary>
    Wreck,
}
