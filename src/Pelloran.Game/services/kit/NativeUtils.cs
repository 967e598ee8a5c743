using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Services.Kit;

/// <summary>Device facts through the kit's native bridge.</summary>
public static class NativeUtils
{
    /// <summary>The app's version text.</summary>
    public static string GetVersion() => ServiceHub.Find()?.Context.App?.Version ?? AppDefaults.Version;
}
