/*
 * Names the choices of native bridge, with Stub as the zero value.
 */
namespace Pelloran.Engine.Services.Native;

public enum NativePlugin { Stub, AndroidSim }
