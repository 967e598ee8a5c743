namespace Pelloran.Player;

/// <summary>
/// A hired worker as the characters and the scrap pieces see it: its own hammer power, and the load it carries.
/// The workers live on a higher floor, so the navigator and the pieces find them by this face.
/// </summary>
public interface IScrapWorker
{
    /// <summary>The worker's hammer power.</summary>
    decimal GetHammerPower();

    /// <summary>Adds <paramref name="amount"/> to the scrap the worker carries.</summary>
    void AddScrap(int amount);
}
