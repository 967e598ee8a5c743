using Pelloran.Engine;

namespace Pelloran.Content.Player;

/// <summary>The character templates: the player, the worker and the customer share one build.</summary>
public static class PlayerTemplates
{
    public static readonly Template Player = new("Player", () => Build(CharacterRole.Player));
    public static readonly Template Worker = new("Worker", () => Build(CharacterRole.Worker));
    public static readonly Template Customer = new("Customer", () => Build(CharacterRole.Customer));

    private static GameObject Build(CharacterRole role) =>
        CharacterModel.Build(role, SettingsAssets.Character(), VehicleTemplates.Motorcycle, EffectTemplates.HammerHit, EffectTemplates.PowerUp);
}
