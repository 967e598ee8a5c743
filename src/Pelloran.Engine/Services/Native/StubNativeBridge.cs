/*
 * Fails each native operation with a NativeBridgeException naming the class, member or interface
 * asked for. The overrides only pass that name to None and throw what it makes, so none of them
 * returns a value.
 */
namespace Pelloran.Engine.Services.Native;

/// <summary>The bridge of a platform without native code: every call is recorded and then throws.</summary>
public sealed class StubNativeBridge : NativeBridgeBase
{
    public StubNativeBridge(ServiceContext ctx) : base(ctx) { }

    /// <summary>
    /// Returns the exception instead of throwing it, so the overrides can be throw expressions,
    /// which fit whatever return type they have. Field F of class C reads "no native platform for
    /// C.F (native.plugin is stub)".
    /// </summary>
    private static NativeBridgeException None(string what) =>
        new($"no native platform for {what} (native.plugin is stub)");

    protected override NativeClass ResolveClass(string name) => throw None(name);
    protected override NativeObject Construct(string className, object?[] args) => throw None(className);
    protected override object? ReadStatic(NativeClass cls, string field) => throw None(cls.Name + "." + field);
    protected override object? InvokeStatic(NativeClass cls, string method, NativeSignature? s, object?[] args) => throw None(cls.Name + "." + method);
    protected override object? Read(NativeObject target, string field) => throw None(target + "." + field);
    protected override object? Invoke(NativeObject target, string method, NativeSignature? s, object?[] args) => throw None(target + "." + method);
    protected override NativeObject MakeProxy(string interfaceName, Func<string, object?[], object?> invoke) => throw None(interfaceName);
}
