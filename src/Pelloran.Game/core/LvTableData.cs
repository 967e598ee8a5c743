using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>The JSON form of a level table: one object whose "_table" holds the rows, row i for level i.</summary>
public sealed class LvTableData<TRow> where TRow : class
{
    [JsonInclude, JsonPropertyName("_table")]
    private TRow[]? _table;

    public LvTableData() { }

    public LvTableData(TRow[] table) => _table = table;

    /// <summary>The rows; null when the text held no "_table".</summary>
    [JsonIgnore]
    public TRow[]? Table => _table;
}
