namespace Pelloran.Content;

/// <summary>Entry point of the authored content: scenes, templates, settings and tables.</summary>
public static class ContentRoot
{
    /// <summary>Folder of the run-time data files beside the program.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "content");
}
