using System.Text.Json;
using Pelloran.Engine;

namespace Pelloran.Game.Tests;

/// <summary>Records in the form the save file holds them, through the save file's own encoding.</summary>
public static class SavedForm
{
    public static string Write<T>(T record) => JsonSerializer.Serialize(record, SaveJson.Options);

    public static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, SaveJson.Options)!;

    /// <summary>The top-level keys of a written record, in order.</summary>
    public static string[] Keys<T>(T record) =>
        JsonDocument.Parse(Write(record)).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
}
