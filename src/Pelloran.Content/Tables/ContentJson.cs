using System.Reflection;
using Pelloran.Engine;

namespace Pelloran.Content.Tables;

/// <summary>
/// Reads an authored JSON file from the content folder beside the program. A designer may edit
/// that file; when it is missing or does not read, the copy built into this assembly is used and
/// the reason is logged once, so the game always starts with sane values.
/// </summary>
internal static class ContentJson
{
    public static T Load<T>(string relativePath, string? folder, Func<string, bool, T> parse)
    {
        string path = Path.Combine(folder ?? ContentRoot.DataFolder, relativePath);
        string reason;
        try
        {
            return parse(File.ReadAllText(path), false);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            reason = "is missing";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            reason = "does not read (" + ex.Message + ")";
        }

        Log.Warning($"Content file {path} {reason}; using the built-in copy.");
        return parse(ReadBuiltIn(relativePath), true);
    }

    /// <summary>The built-in copy of a content file, by its path under the content folder.</summary>
    public static string ReadBuiltIn(string relativePath)
    {
        string name = "content/" + relativePath.Replace('\\', '/');
        using var stream = typeof(ContentJson).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"No built-in content file {name}; check the EmbeddedResource items.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
