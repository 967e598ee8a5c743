namespace Pelloran.Core;

/// <summary>
/// A read-only level table: the row at index i describes level i, and row 0 the state before
/// the first level.
/// </summary>
public abstract class LvTableSettings<TRow> where TRow : class
{
    private readonly TRow[] _lvTable;

    protected LvTableSettings(IEnumerable<TRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        _lvTable = rows.ToArray();
        if (_lvTable.Length == 0) throw new ArgumentException($"{GetType().Name} needs at least one row.", nameof(rows));
        if (Array.IndexOf(_lvTable, null) is var hole and >= 0)
            throw new ArgumentException($"{GetType().Name} row {hole} is missing.", nameof(rows));
    }

    /// <summary>The rows, level 0 first.</summary>
    public IReadOnlyList<TRow> LvTable => _lvTable;
}
