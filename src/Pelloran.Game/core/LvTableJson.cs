using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Pelloran.Core;

/// <summary>
/// Reads level tables from their JSON text, for any row type whose fields carry their JSON keys.
/// Keys match by exact name; a missing key leaves its field 0 and an unknown key is ignored.
/// Strict reading, for shipped content, also rejects both, so a typo in a key cannot hide.
/// </summary>
public static class LvTableJson
{
    private static readonly JsonSerializerOptions Lenient = new() { IncludeFields = true };

    private static readonly JsonSerializerOptions Strict = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers = { info => { foreach (var p in info.Properties) if (p.Set is not null) p.IsRequired = true; } },
        },
    };

    /// <summary>The rows of a table's JSON text; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static TRow[] Parse<TRow>(string json, bool strict = false) where TRow : class
    {
        ArgumentNullException.ThrowIfNull(json);
        LvTableData<TRow>? data;
        try
        {
            data = JsonSerializer.Deserialize<LvTableData<TRow>>(json, strict ? Strict : Lenient);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not a level table: {ex.Message}", ex);
        }

        var rows = data?.Table ?? throw new FormatException("no \"_table\" array");
        if (rows.Length == 0) throw new FormatException("\"_table\" has no rows");
        if (Array.IndexOf(rows, null) is var hole and >= 0) throw new FormatException($"row {hole} of \"_table\" is null");
        return rows;
    }

    /// <summary>Reads a settings asset's JSON text; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static T ParseAsset<T>(string json, bool strict = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize<T>(json, strict ? Strict : Lenient)
                ?? throw new FormatException($"no {typeof(T).Name} object");
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not a {typeof(T).Name}: {ex.Message}", ex);
        }
    }
}
