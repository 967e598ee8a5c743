/*
 * Lists the rules for when a simulated rewarded video is ready.
 */
namespace Pelloran.Engine.Services;

public enum ReadinessKind { Always, Never, After, Reload }
