namespace Pelloran.Player;

/// <summary>Movement of a character: agent steering on foot and riding, and the drag speeds.</summary>
public sealed class CharacterSettings
{
    /// <summary>The compiled-in values, used when the asset is missing or unreadable.</summary>
    public static readonly CharacterSettings Defaults = new(
        new NavAgentSteering(6f, 720f, 40f), new NavAgentSteering(12f, 720f, 60f), 6f, 12f);

    internal NavAgentSteering _human;
    internal NavAgentSteering _vehicle;
    internal float _characterPathWeighting;
    internal float _vehiclePathWeighting;

    public CharacterSettings(NavAgentSteering human, NavAgentSteering vehicle, float characterPathWeighting, float vehiclePathWeighting)
    {
        _human = human;
        _vehicle = vehicle;
        _characterPathWeighting = characterPathWeighting;
        _vehiclePathWeighting = vehiclePathWeighting;
    }

    public NavAgentSteering Human => _human;
    public NavAgentSteering Vehicle => _vehicle;

    /// <summary>Drag speed on foot, in world units per second.</summary>
    public float CharacterPathWeighting => _characterPathWeighting;

    /// <summary>Drag speed while riding, in world units per second.</summary>
    public float VehiclePathWeighting => _vehiclePathWeighting;

    /// <summary>Copied onto the agent when the character gets on foot or into a vehicle.</summary>
    public readonly record struct NavAgentSteering(float Speed, float AngularSpeed, float Acceleration);
}
