/*
 * Names the native bridge choices; an unset value means Stub.
 */
namespace Pelloran.Engine.Services;

public enum NativePlugin { Stub, AndroidSim }
