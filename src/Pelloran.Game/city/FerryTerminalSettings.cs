namespace Pelloran.City;

/// <summary>The ferry terminal's settings asset; it holds nothing yet.</summary>
public sealed class FerryTerminalSettings
{
}
