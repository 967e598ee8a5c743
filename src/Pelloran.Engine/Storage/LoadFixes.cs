using System.Globalization;

namespace Pelloran.Engine.Storage;

/// <summary>
/// The fields of one loaded record that did not keep their stored value: the ones that did not decode and
/// the ones the record brought into range. Each field is reported once, with what was stored and what is used.
/// </summary>
public sealed class LoadFixes
{
    /// <summary>What a list entry that was left out reads as.</summary>
    public const string Dropped = "(dropped)";

    private readonly List<(string Field, string Stored, string Used)> _fixes = new();

    /// <summary>Fields fixed so far.</summary>
    public int Count => _fixes.Count;

    /// <summary>Notes that <paramref name="field"/> held <paramref name="stored"/> and now holds <paramref name="used"/>; a second note on one field keeps the first stored value.</summary>
    public void Fix(string field, object? stored, object? used)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        string usedText = Text(used);
        for (int i = 0; i < _fixes.Count; i++)
        {
            if (_fixes[i].Field != field) continue;
            _fixes[i] = (field, _fixes[i].Stored, usedText);
            return;
        }
        _fixes.Add((field, Text(stored), usedText));
    }

    internal IReadOnlyList<(string Field, string Stored, string Used)> Items => _fixes;

    private static string Text(object? value) => value switch
    {
        null => "null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

/// <summary>
/// A saved record whose loaded values can break a rule (a negative amount, a level that would overflow):
/// the save file calls it after each load, and every field it changes is logged.
/// </summary>
public interface ILoadChecked
{
    /// <summary>Brings each field into the range the rules take, noting each change in <paramref name="fixes"/>.</summary>
    void BringIntoRange(LoadFixes fixes);
}
