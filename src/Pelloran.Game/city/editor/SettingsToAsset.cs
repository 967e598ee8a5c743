namespace Pelloran.City.Editor;

/// <summary>Labels the layout tool gives the layout assets it writes.</summary>
public static class SettingsToAsset
{
    public static readonly IReadOnlyList<string> Labels = new[] { "Data", nameof(IslandSettings), "" };
}
