using System.Text.Json;
using Pelloran.Engine;

namespace Pelloran.Core;

public static class CopyHelper
{
    /// <summary>A deep copy of a record, made by writing it to memory in the save file's encoding and reading it back.</summary>
    public static T DeepCopy<T>(T source) =>
        JsonSerializer.Deserialize<T>(JsonSerializer.SerializeToUtf8Bytes(source, SaveJson.Options), SaveJson.Options)!;
}
