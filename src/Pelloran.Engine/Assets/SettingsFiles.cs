using System.Text.Json;

namespace Pelloran.Engine.Assets;

/// <summary>Reads settings and other authored JSON under the content folder (UTF-8, public fields, comments allowed).</summary>
public static class SettingsFiles
{
    /// <summary>The current host's content folder: the one beside the program unless a test or the boot points it elsewhere.</summary>
    public static string ContentFolder
    {
        get => EngineHost.Of("SettingsFiles." + nameof(ContentFolder)).ContentFolder;
        set => EngineHost.Of("SettingsFiles." + nameof(ContentFolder)).ContentFolder = value;
    }

    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>
    /// Reads content/<paramref name="relativePath"/> as a T. A missing or malformed file gives null and one warning
    /// naming the file (and the line), so the caller's fallback applies.
    /// </summary>
    public static T? Load<T>(string relativePath) where T : class
    {
        var path = Path.Combine(ContentFolder, relativePath);
        string text;
        try { text = File.ReadAllText(path, System.Text.Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings file {relativePath} cannot be read: {ex.Message}");
            return null;
        }
        return Parse<T>(text, relativePath);
    }

    /// <summary>Parses JSON text the way <see cref="Load{T}"/> does; <paramref name="source"/> names it in the warning.</summary>
    public static T? Parse<T>(string json, string source) where T : class
    {
        T? value;
        try { value = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException ex)
        {
            var line = ex.LineNumber is { } l ? $" line {l + 1}" : "";
            Log.Warning($"settings file {source}{line} is malformed: {FirstSentence(ex.Message)}");
            return null;
        }
        catch (NotSupportedException ex)
        {
            Log.Warning($"settings file {source} does not fit {typeof(T).Name}: {ex.Message}");
            return null;
        }
        if (value is null)
        {
            Log.Warning($"settings file {source} holds null");
            return null;
        }
        if (value is SettingsAsset asset && string.IsNullOrEmpty(asset.Name)) asset.Name = Path.GetFileNameWithoutExtension(source);
        return value;
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
