using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelloran.Engine.Storage;

/// <summary>The one JSON encoding of stored values.</summary>
public static class SaveJson
{
    /// <summary>
    /// Public fields included; enums written as names and read from names or numbers; NaN and
    /// infinities written as named literals so no float can make a save fail.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>
    /// Encodes and decodes a fresh value of <paramref name="type"/> and throws the result away, so the first real
    /// load or save of that type does not stop to build its encoding (a tenth of a second for a large record).
    /// Safe from any thread; for a worker while a start screen waits.
    /// </summary>
    public static void WarmUp(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var value = Activator.CreateInstance(type);
        JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(value, type, Options), type, Options);
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
        };
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
