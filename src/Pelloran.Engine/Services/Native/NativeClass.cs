/*
 * Wraps a class name and its bridge so that static members can be used with typed results. Each
 * call goes to the bridge and NativeValue.As converts the answer, with Class.member passed along
 * as its label.
 */
namespace Pelloran.Engine.Services.Native;

/// <summary>A handle to a platform class.</summary>
public sealed class NativeClass
{
    internal NativeClass(INativeBridge bridge, string name) { Bridge = bridge; Name = name; }

    public INativeBridge Bridge { get; }
    public string Name { get; }

    public T GetStatic<T>(string field) => NativeValue.As<T>(Bridge.GetStatic(this, field), Name + "." + field);
    public T CallStatic<T>(string method, params object?[] args) => NativeValue.As<T>(Bridge.CallStatic(this, method, null, args), Name + "." + method);
    /// <summary>
    /// A NativeSignature in second place selects this overload and is not counted among the
    /// arguments.
    /// </summary>
    public T CallStatic<T>(string method, NativeSignature signature, params object?[] args) => NativeValue.As<T>(Bridge.CallStatic(this, method, signature, args), Name + "." + method);
    public void CallStatic(string method, params object?[] args) => Bridge.CallStatic(this, method, null, args);
    public void CallStatic(string method, NativeSignature signature, params object?[] args) => Bridge.CallStatic(this, method, signature, args);

    public override string ToString() => Name;
}
