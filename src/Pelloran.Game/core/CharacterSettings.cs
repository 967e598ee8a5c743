using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>How a character moves, on foot and riding.</summary>
public sealed class CharacterSettings
{
    [JsonInclude, JsonPropertyName("_human")] private NavAgentSteering _human = new();
    [JsonInclude, JsonPropertyName("_vehicle")] private NavAgentSteering _vehicle = new();
    [JsonInclude, JsonPropertyName("_characterPathWeighting")] private float _characterPathWeighting;
    [JsonInclude, JsonPropertyName("_vehiclePathWeighting")] private float _vehiclePathWeighting;

    public CharacterSettings() { }

    public CharacterSettings(NavAgentSteering human, NavAgentSteering vehicle, float characterPathWeighting, float vehiclePathWeighting)
    {
        _human = human ?? throw new ArgumentNullException(nameof(human));
        _vehicle = vehicle ?? throw new ArgumentNullException(nameof(vehicle));
        _characterPathWeighting = characterPathWeighting;
        _vehiclePathWeighting = vehiclePathWeighting;
    }

    /// <summary>Agent steering on foot.</summary>
    public NavAgentSteering Human => _human;

    /// <summary>Agent steering while riding.</summary>
    public NavAgentSteering Vehicle => _vehicle;

    /// <summary>Move speed on foot at full drag, in world units per second.</summary>
    public float CharacterPathWeighting => _characterPathWeighting;

    /// <summary>Move speed while riding at full drag.</summary>
    public float VehiclePathWeighting => _vehiclePathWeighting;

    /// <summary>Copied onto the navigation agent when the character gets on foot or into a vehicle.</summary>
    public sealed class NavAgentSteering
    {
        public float Speed;
        public float AngularSpeed;
        public float Acceleration;

        public NavAgentSteering() { }

        public NavAgentSteering(float speed, float angularSpeed, float acceleration) =>
            (Speed, AngularSpeed, Acceleration) = (speed, angularSpeed, acceleration);
    }
}
