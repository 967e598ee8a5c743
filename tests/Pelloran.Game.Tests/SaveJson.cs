using System.Text.Json;

namespace Pelloran.Game.Tests;

/// <summary>Records as the save file holds them: public fields by name.</summary>
public static class SaveJson
{
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)!;

    /// <summary>The top-level keys of a written record, in order.</summary>
    public static string[] Keys<T>(T record) =>
        JsonDocument.Parse(Write(record)).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
}
