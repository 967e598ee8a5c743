using Pelloran.Engine;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>The attribution service's app token, a settings asset of the app's resources.</summary>
public sealed class AdjustSettings : SettingsAsset
{
    public const string AssetPath = "Ostrelle.TambrelKitIntegration.AdjustSettings";

    private static readonly RunLocal<AdjustSettings?> s_cached = new("AdjustSettings");

    public PlatformDependString _appToken = new();

    public PlatformDependString AppToken => _appToken;

    /// <summary>The asset, loaded on first use and cached; null (logged) when the resources lack it.</summary>
    public static AdjustSettings? Get()
    {
        if (s_cached.Value is not null) return s_cached.Value;
        s_cached.Value = Resources.Load<AdjustSettings>(AssetPath);
        if (s_cached.Value is null) Log.Error($"kit: settings asset '{AssetPath}' is missing; attribution is not started");
        return s_cached.Value;
    }
}
