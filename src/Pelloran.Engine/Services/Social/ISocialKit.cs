namespace Pelloran.Engine.Services.Social;

/// <summary>The social-network kit: initialisation and app activation.</summary>
public interface ISocialKit
{
    bool IsInitialized { get; }

    /// <summary>Initialises the kit; <paramref name="onInitComplete"/> runs on the loop in a later frame, whatever the result.</summary>
    void Init(Action? onInitComplete = null);

    void ActivateApp();
}
