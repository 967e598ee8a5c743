using System.Globalization;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>Where the kit finds the running app's services, clock and facts.</summary>
internal static class KitServices
{
    public static ServiceHub? Hub => ServiceHub.Find();

    public static DateTime UtcNow => (WallClock.Current ?? Hub?.Clock ?? throw new InvalidOperationException(
        "the kit needs WallClock.Current, which the boot sets")).UtcNow;

    public static bool IsDebugBuild => Hub?.Context.App?.IsDebugBuild ?? AppInfo.CompiledAsDebug;

    public static PlatformKind Platform => Hub?.Platform ?? PlatformKind.Desktop;

    public static string AppIdentifier => Hub?.Context.App?.Identifier ?? AppDefaults.Identifier;

    public static string AppVersion => Hub?.Context.App?.Version ?? AppDefaults.Version;

    /// <summary>Writes to the publisher kit's debug log, or to the game log when no kit runs.</summary>
    public static void DebugLog(string text)
    {
        if (Hub is { } hub) hub.Publisher.DebugLog(text);
        else Log.Info(text);
    }

    /// <summary>A parameter value as the services' text form: invariant numbers, empty for null.</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
