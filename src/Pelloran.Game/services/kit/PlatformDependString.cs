namespace Ostrelle.TambrelKitIntegration;

/// <summary>A text with one value per phone platform.</summary>
public sealed class PlatformDependString
{
    public string _iosValue = "";
    public string _androidValue = "";

    public string IOSValue => _iosValue;
    public string AndroidValue => _androidValue;

    /// <summary>The game ships for Android, so that value is the one in use.</summary>
    public string Current => AndroidValue;
}
