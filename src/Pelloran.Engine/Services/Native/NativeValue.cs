/*
 * Turns loosely typed native results and arguments into the type a caller asks for, or throws a
 * NativeBridgeException naming the call. As handles results and Arg one argument by index; both
 * try a direct type match first, then an invariant-culture conversion.
 */
using System.Globalization;

namespace Pelloran.Engine.Services.Native;

/// <summary>Converts native results and arguments between the platform's number kinds.</summary>
internal static class NativeValue
{
    public static T As<T>(object? value, string what)
    {
        if (value is T t) return t;
        if (value is null)
        {
            // Null passes where T can hold it, so As<string> and As<int?> give null while As<int>
            // throws.
            if (default(T) is null) return default!;
            throw new NativeBridgeException($"{what} returned nothing, not {typeof(T).Name}");
        }
        try
        {
            // Convert.ChangeType cannot target a nullable type, so int? is converted as int and
            // the cast wraps it again.
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
                return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        throw new NativeBridgeException($"{what} returned {value.GetType().Name}, not {typeof(T).Name}");
    }

    public static long Long(object?[] args, int i, string what) => Arg<long>(args, i, what);
    public static int Int(object?[] args, int i, string what) => Arg<int>(args, i, what);
    public static string Str(object?[] args, int i, string what) => Arg<string>(args, i, what);

    public static T Arg<T>(object?[] args, int i, string what)
    {
        if (i >= args.Length) throw new NativeBridgeException($"{what}: missing argument {i}");
        if (args[i] is T t) return t;
        // Strings are left out, so the number 5 is refused as a text argument, whereas As<string>
        // would turn it into "5".
        if (args[i] is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(T)) && typeof(T) != typeof(string))
        {
            try { return (T)Convert.ChangeType(args[i]!, typeof(T), CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        }
        throw new NativeBridgeException($"{what}: argument {i} is {args[i]?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }
}
