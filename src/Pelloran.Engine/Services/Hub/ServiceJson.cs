/*
 * Turns the loosely typed parameters of a log call into one line of JSON. ServiceLog.Write passes
 * each value through Normalize, which reduces it to null, text, bool, long, double, an array of
 * key/value pairs or an array of objects, and then hands the result to Line. Line and its
 * recursive writers pick the JSON form from those shapes alone, so a new shape returned by
 * Normalize needs its own case in WriteValue.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pelloran.Engine.Services.Hub;

/// <summary>Normalises parameter values and writes them as JSON with stable number forms.</summary>
internal static class ServiceJson
{
    /// <summary>
    /// No indentation is set and control characters are still escaped, so a line break inside a
    /// value cannot split the record over two lines. The relaxed encoder leaves accented letters
    /// and signs such as &amp; readable.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The logged form of a value: integers become long, floating numbers double, enums and times text.</summary>
    public static object? Normalize(object? v) => v switch
    {
        null => null,
        string or bool or long or double => v,
        int i => (long)i,
        short s => (long)s,
        byte b => (long)b,
        uint u => (long)u,
        float f => (double)f,
        decimal m => (double)m,
        Enum e => e.ToString(),
        DateTime d => Iso(d),
        IEnumerable<KeyValuePair<string, object?>> kv => kv.Select(p => new KeyValuePair<string, object?>(p.Key, Normalize(p.Value))).ToArray(),
        IDictionary dict => NormalizeDictionary(dict),
        IEnumerable seq => seq.Cast<object?>().Select(Normalize).ToArray(),
        _ => v.ToString(),
    };

    /// <summary>
    /// Takes dictionaries whose value type is not object, such as one from string to int. Keys
    /// become culture-independent text, so the keys 1 and "1" would both be written as "1".
    /// </summary>
    private static KeyValuePair<string, object?>[] NormalizeDictionary(IDictionary dict)
    {
        var list = new List<KeyValuePair<string, object?>>();
        foreach (DictionaryEntry e in dict) list.Add(new(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "", Normalize(e.Value)));
        return list.ToArray();
    }

    /// <summary>UTC ISO 8601 with milliseconds.</summary>
    public static string Iso(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>A double that always carries a point, so readers never take it for an integer.</summary>
    public static string Number(double d)
    {
        // JSON has no form for NaN or infinity, and the raw write in WriteValue needs valid JSON.
        if (double.IsNaN(d) || double.IsInfinity(d)) return "null";
        var s = d.ToString("R", CultureInfo.InvariantCulture);
        if (s.Contains('.')) return s;
        // The point goes before an exponent: 3 gives "3.0", while 1E+20 gives "1.0E+20".
        var e = s.IndexOfAny(['E', 'e']);
        return e < 0 ? s + ".0" : s[..e] + ".0" + s[e..];
    }

    /// <summary>
    /// Expects parameters already normalised and returns no line end; ServiceLog adds that.
    /// </summary>
    public static string Line(DateTime t, long frame, string svc, string op, string? name, IReadOnlyList<KeyValuePair<string, object?>> ps)
    {
        using var ms = new MemoryStream();
        // Closing this block flushes the writer; reading the stream earlier could miss buffered
        // text.
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("t", Iso(t));
            w.WriteNumber("frame", frame);
            w.WriteString("svc", svc);
            w.WriteString("op", op);
            if (name is null) w.WriteNull("name"); else w.WriteString("name", name);
            w.WritePropertyName("params");
            WriteObject(w, ps);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, object?>> ps)
    {
        w.WriteStartObject();
        foreach (var p in ps)
        {
            w.WritePropertyName(p.Key);
            WriteValue(w, p.Value);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// An int that skipped Normalize would match no number case and come out as quoted text through
    /// the default.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case long l: w.WriteNumberValue(l); break;
            case double d: w.WriteRawValue(Number(d)); break;
            case KeyValuePair<string, object?>[] obj: WriteObject(w, obj); break;
            case object?[] arr:
                w.WriteStartArray();
                foreach (var x in arr) WriteValue(w, x);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
