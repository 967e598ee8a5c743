namespace Pelloran.Engine.Assets;

/// <summary>Base of the tunable settings the content ships as JSON files.</summary>
public abstract class SettingsAsset
{
    /// <summary>The asset's name; the file name when the JSON does not give one.</summary>
    public string Name = "";
}
