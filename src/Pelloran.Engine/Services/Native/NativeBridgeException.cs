namespace Pelloran.Engine.Services.Native;

/// <summary>A native call failed: an unknown class or member, wrong arguments, or no native platform.</summary>
public sealed class NativeBridgeException : Exception
{
    public NativeBridgeException(string message) : base(message) { }
}
