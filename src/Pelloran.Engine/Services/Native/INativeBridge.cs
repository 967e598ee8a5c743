namespace Pelloran.Engine.Services.Native;

/// <summary>
/// Calls into the platform by name: class and object handles, static and instance fields and methods,
/// constructors, explicit signatures and proxies the platform can call back. Every call is recorded;
/// unknown names throw <see cref="NativeBridgeException"/>.
/// </summary>
public interface INativeBridge
{
    NativeClass FindClass(string name);
    NativeObject New(string className, params object?[] args);
    object? GetStatic(NativeClass cls, string field);
    object? CallStatic(NativeClass cls, string method, NativeSignature? signature, params object?[] args);
    object? Get(NativeObject target, string field);
    object? Call(NativeObject target, string method, NativeSignature? signature, params object?[] args);

    /// <summary>An object implementing a platform interface; the platform's calls on it reach <paramref name="invoke"/> (method name, arguments).</summary>
    NativeObject CreateProxy(string interfaceName, Func<string, object?[], object?> invoke);

    IReadOnlyList<NativeCall> Calls { get; }
}
