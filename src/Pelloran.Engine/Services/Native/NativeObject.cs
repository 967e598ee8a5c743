/*
 * Wraps an object's id and its bridge for typed access to fields and methods. It holds no object
 * state: each call goes through the bridge, which finds the object by id, and the generic forms
 * convert the answer with NativeValue.As.
 */
namespace Pelloran.Engine.Services.Native;

/// <summary>A handle to a platform object (or a proxy the app made).</summary>
public sealed class NativeObject
{
    internal NativeObject(INativeBridge bridge, string className, int id) { Bridge = bridge; ClassName = className; Id = id; }

    public INativeBridge Bridge { get; }
    public string ClassName { get; }
    public int Id { get; }

    public T Get<T>(string field) => NativeValue.As<T>(Bridge.Get(this, field), ClassName + "." + field);
    public T Call<T>(string method, params object?[] args) => NativeValue.As<T>(Bridge.Call(this, method, null, args), ClassName + "." + method);
    public T Call<T>(string method, NativeSignature signature, params object?[] args) => NativeValue.As<T>(Bridge.Call(this, method, signature, args), ClassName + "." + method);
    public void Call(string method, params object?[] args) => Bridge.Call(this, method, null, args);
    public void Call(string method, NativeSignature signature, params object?[] args) => Bridge.Call(this, method, signature, args);

    /// <summary>
    /// Also names the target in recorded calls, for example android.app.Activity#6.
    /// </summary>
    public override string ToString() => ClassName + "#" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
