/*
 * Gives each bridge call the same two steps: the public method records and logs it, then hands it
 * to an abstract method that the platform class implements. Recording comes first, so a call that
 * then throws still appears in Calls. Derived classes get their handles from MakeHandle and
 * MakeClass, which tie them to this bridge. One lock guards the call list and the id counter.
 */
namespace Pelloran.Engine.Services.Native;

/// <summary>Records and logs every bridge call before the platform side answers it.</summary>
public abstract class NativeBridgeBase : INativeBridge
{
    protected const string Svc = "native";
    private readonly List<NativeCall> _calls = new();
    private readonly object _gate = new();
    private int _nextId = 1;

    protected NativeBridgeBase(ServiceContext ctx) { Context = ctx; }

    protected ServiceContext Context { get; }

    /// <summary>
    /// Returns a copy, so a caller can loop over it while new calls are being recorded.
    /// </summary>
    public IReadOnlyList<NativeCall> Calls { get { lock (_gate) return _calls.ToArray(); } }

    protected void Record(string kind, string target, string member, NativeSignature? sig, object?[] args)
    {
        // Copies the argument array so that later changes to its slots do not alter the record;
        // arrays inside it are still shared.
        var call = new NativeCall(kind, target, member, sig?.Text, args.ToArray());
        lock (_gate) _calls.Add(call);
        // Handles are turned into text such as java.io.File#7 because the log takes plain values.
        Context.Log.Write(Svc, kind, target + "." + member, ("signature", sig?.Text), ("args", args.Select(a => a is NativeObject or NativeClass ? a.ToString() : a).ToArray()));
    }

    protected NativeObject MakeHandle(string className)
    {
        int id;
        // Ids start at 1 and are unique only within this bridge.
        lock (_gate) id = _nextId++;
        return new NativeObject(this, className, id);
    }

    protected NativeClass MakeClass(string name) => new(this, name);

    public NativeClass FindClass(string name)
    {
        Record("findClass", name, "class", null, []);
        return ResolveClass(name);
    }

    public NativeObject New(string className, params object?[] args)
    {
        Record("new", className, "<init>", null, args);
        return Construct(className, args);
    }

    public object? GetStatic(NativeClass cls, string field)
    {
        Record("getStatic", cls.Name, field, null, []);
        return ReadStatic(cls, field);
    }

    public object? CallStatic(NativeClass cls, string method, NativeSignature? signature, params object?[] args)
    {
        Record("callStatic", cls.Name, method, signature, args);
        return InvokeStatic(cls, method, signature, args);
    }

    public object? Get(NativeObject target, string field)
    {
        Record("get", target.ToString(), field, null, []);
        return Read(target, field);
    }

    public object? Call(NativeObject target, string method, NativeSignature? signature, params object?[] args)
    {
        Record("call", target.ToString(), method, signature, args);
        return Invoke(target, method, signature, args);
    }

    public NativeObject CreateProxy(string interfaceName, Func<string, object?[], object?> invoke)
    {
        // Checked before recording, so a null callback leaves no entry in Calls.
        ArgumentNullException.ThrowIfNull(invoke);
        Record("createProxy", interfaceName, "proxy", null, []);
        return MakeProxy(interfaceName, invoke);
    }

    /// <summary>
    /// Implementations should throw NativeBridgeException for a name they do not know, as callers
    /// of INativeBridge expect.
    /// </summary>
    protected abstract NativeClass ResolveClass(string name);
    protected abstract NativeObject Construct(string className, object?[] args);
    protected abstract object? ReadStatic(NativeClass cls, string field);
    protected abstract object? InvokeStatic(NativeClass cls, string method, NativeSignature? signature, object?[] args);
    protected abstract object? Read(NativeObject target, string field);
    protected abstract object? Invoke(NativeObject target, string method, NativeSignature? signature, object?[] args);
    protected abstract NativeObject MakeProxy(string interfaceName, Func<string, object?[], object?> invoke);
}
