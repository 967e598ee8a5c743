/*
 * Separates runnable options, settable values and values that are only read.
 */
namespace Pelloran.Engine.Services;

public enum DebugOptionKind { Action, Value, ReadOnly }
