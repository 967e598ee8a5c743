using System.Globalization;
using System.Reflection;

namespace Pelloran.Engine.Services.Publisher;

/// <summary>Fills a new record's public string and 32-bit integer fields from remote values of the same name.</summary>
internal static class RemoteConfigFiller
{
    public static T Fill<T>(IReadOnlyDictionary<string, object?> values, List<string> rejected) where T : class, new()
    {
        var record = new T();
        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || !values.TryGetValue(f.Name, out var v)) continue;
            if (f.FieldType == typeof(string))
            {
                if (v is string s) f.SetValue(record, s);
                else rejected.Add(f.Name);
            }
            else if (f.FieldType == typeof(int))
            {
                if (TryInt(v, out var i)) f.SetValue(record, i);
                else rejected.Add(f.Name);
            }
        }
        return record;
    }

    // Remote values often arrive as text, so "3" counts as 3; 3.5 or "abc" do not.
    private static bool TryInt(object? v, out int value)
    {
        value = 0;
        switch (v)
        {
            case int i: value = i; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: value = (int)l; return true;
            case string s: return int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default: return false;
        }
    }
}
