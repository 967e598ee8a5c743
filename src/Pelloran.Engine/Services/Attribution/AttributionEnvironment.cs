/*
 * Lists the attribution environments, with Sandbox as the enum's default value.
 */
namespace Pelloran.Engine.Services.Attribution;

public enum AttributionEnvironment { Sandbox, Production }
