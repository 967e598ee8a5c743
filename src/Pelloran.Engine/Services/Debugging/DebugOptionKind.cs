/*
 * Tells the console whether an option runs, can be set or only displays.
 */
namespace Pelloran.Engine.Services.Debugging;

public enum DebugOptionKind { Action, Value, ReadOnly }
