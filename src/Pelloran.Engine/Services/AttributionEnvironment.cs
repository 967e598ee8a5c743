/*
 * Lists the environment choices, with Sandbox as the enum's default value.
 */
namespace Pelloran.Engine.Services;

public enum AttributionEnvironment { Sandbox, Production }
