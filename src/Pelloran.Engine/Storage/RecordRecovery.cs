/*
 * Walks the parsed JSON with the serializer's own type metadata, so names and converters follow
 * the same SaveJson.Options as a normal decode. TryObject decodes fields one at a time and passes
 * those that fail to Repair, which tries a nearest number, then a list, then a nested object,
 * re-entering TryObject for the last. Replaced and dropped parts are reported to the LoadFixes
 * passed down the calls, under a path such as stats.items[2] that grows with the nesting. No state
 * is kept between calls.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Pelloran.Engine.Storage;

/// <summary>
/// Decodes a record field by field when it does not decode whole, so one bad field costs only itself:
/// a number out of range takes the nearest value its type holds, any other bad field its default, and a
/// list entry that does not decode is dropped.
/// </summary>
internal static class RecordRecovery
{
    /// <summary>The record in <paramref name="raw"/> with its bad parts replaced; false when it is not an object of fields at all.</summary>
    public static bool TryRecover(Type type, string raw, LoadFixes fixes, out object? value)
    {
        value = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(raw); }
        catch (JsonException) { return false; }
        using (doc) return TryObject(type, doc.RootElement, "", fixes, out value);
    }

    /// <summary>
    /// Every false return comes before the field loop, so a caller that falls back after a failure
    /// finds no fixes already recorded for this object.
    /// </summary>
    private static bool TryObject(Type type, JsonElement element, string prefix, LoadFixes fixes, out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Object) return false;
        JsonTypeInfo info;
        try { info = SaveJson.Options.GetTypeInfo(type); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { return false; }
        if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is null) return false;

        // Fields missing from the JSON keep what construction gave them, and Repair falls back on
        // the same values.
        var instance = info.CreateObject();
        foreach (var property in element.EnumerateObject())
        {
            var member = Find(info, property.Name);
            // Unknown names and members without a setter are skipped, with no fix recorded.
            if (member?.Set is null) continue;
            string field = prefix + property.Name;
            if (TryDecode(member.PropertyType, property.Value, out var decoded))
                member.Set(instance, decoded);
            else
                member.Set(instance, Repair(member.PropertyType, property.Value, member.Get?.Invoke(instance), field, fixes));
        }
        // The serializer makes this call itself in a normal decode; the instance was built by hand
        // here, so it must be made once the fields are set.
        if (instance is IJsonOnDeserialized done) done.OnDeserialized();
        value = instance;
        return true;
    }

    private static object? Repair(Type type, JsonElement stored, object? current, string field, LoadFixes fixes)
    {
        if (stored.ValueKind == JsonValueKind.Number && TryNearest(type, stored, out var nearest))
        {
            fixes.Fix(field, stored.GetRawText(), nearest);
            return nearest;
        }
        if (stored.ValueKind == JsonValueKind.Array && TryList(type, stored, field, fixes, out var list))
            return list;
        if (stored.ValueKind == JsonValueKind.Object && TryObject(type, stored, field + ".", fixes, out var inner))
            return inner;
        // Reached when no repair fits, such as text in a number field: the member keeps the value
        // it already had.
        fixes.Fix(field, stored.GetRawText(), current);
        return current;
    }

    private static bool TryList(Type type, JsonElement stored, string field, LoadFixes fixes, out object? value)
    {
        value = null;
        // Only arrays and List<> itself qualify; other collection types return false and keep
        // their current value.
        Type? element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element is null) return false;
        var kept = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        int index = 0;
        foreach (var entry in stored.EnumerateArray())
        {
            // Entries are not repaired: for a List<int>, [1, 3000000000, 3] becomes [1, 3] and the
            // fix names entry [1]. The index counts stored positions, dropped ones included.
            if (TryDecode(element, entry, out var decoded)) kept.Add(decoded);
            else fixes.Fix($"{field}[{index}]", entry.GetRawText(), LoadFixes.Dropped);
            index++;
        }
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, kept.Count);
            kept.CopyTo(array, 0);
            value = array;
        }
        else value = kept;
        return true;
    }

    /// <summary>The closest value of a number type to a stored number it cannot hold.</summary>
    private static bool TryNearest(Type type, JsonElement stored, out object? value)
    {
        value = null;
        type = Nullable.GetUnderlyingType(type) ?? type;
        // GetTypeCode reports an enum's underlying number type, so without this check an enum
        // would be clamped like a plain number.
        if (type.IsEnum) return false;
        string text = stored.GetRawText();
        bool negative = text.StartsWith('-');
        // A number beyond double's range, such as 1e999, becomes the largest finite double of its
        // sign, which the arms below then limit to the target type.
        double d = stored.TryGetDouble(out var parsed) && double.IsFinite(parsed) ? parsed : negative ? double.MinValue : double.MaxValue;
        double whole = Math.Round(d);
        // For an int, 3000000000 gives 2147483647 and 2.5 gives 2, as Math.Round takes halves to
        // the even number. The 64-bit arms compare before casting because long.MaxValue rounds up
        // to 2^63 as a double, which no long can hold.
        value = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => (object)(int)Math.Clamp(whole, int.MinValue, int.MaxValue),
            TypeCode.Int64 => whole >= long.MaxValue ? long.MaxValue : whole <= long.MinValue ? long.MinValue : (long)whole,
            TypeCode.Int16 => (short)Math.Clamp(whole, short.MinValue, short.MaxValue),
            TypeCode.Byte => (byte)Math.Clamp(whole, byte.MinValue, byte.MaxValue),
            TypeCode.UInt16 => (ushort)Math.Clamp(whole, ushort.MinValue, ushort.MaxValue),
            TypeCode.UInt32 => (uint)Math.Clamp(whole, uint.MinValue, uint.MaxValue),
            TypeCode.UInt64 => whole >= ulong.MaxValue ? ulong.MaxValue : whole <= 0 ? 0UL : (ulong)whole,
            TypeCode.Single => (float)Math.Clamp(d, float.MinValue, float.MaxValue),
            TypeCode.Double => d,
            TypeCode.Decimal => d >= (double)decimal.MaxValue ? decimal.MaxValue : d <= (double)decimal.MinValue ? decimal.MinValue : (decimal)d,
            _ => null,
        };
        return value is not null;
    }

    /// <summary>
    /// Success is the return value, not a non-null result: a stored null decodes to null for a
    /// reference type but fails for an int. Exceptions outside the listed kinds reach the caller.
    /// </summary>
    private static bool TryDecode(Type type, JsonElement element, out object? value)
    {
        try
        {
            value = element.Deserialize(type, SaveJson.Options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>
    /// Compares JSON names exactly, case included.
    /// </summary>
    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties)
            if (string.Equals(p.Name, name, StringComparison.Ordinal)) return p;
        return null;
    }
}
