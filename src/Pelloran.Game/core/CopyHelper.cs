using System.Text.Json;

namespace Pelloran.Core;

public static class CopyHelper
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>A deep copy of a record, made by writing it to memory and reading it back.</summary>
    public static T DeepCopy<T>(T source) =>
        JsonSerializer.Deserialize<T>(JsonSerializer.SerializeToUtf8Bytes(source, Options), Options)!;
}
