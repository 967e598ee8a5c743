using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Pelloran.Desktop;

/// <summary>
/// The framework's generic code our methods call over value types (a list of vectors, a dictionary keyed by an
/// enum, an async method's builder over its state machine) is in no precompiled image: the JIT compiles it at its
/// first call, which for the Game scene is its load. Reading each method's IL for such calls lets a worker compile
/// them ahead, and the same for what those call in turn, a few calls deep. Safe to use from several threads.
/// </summary>
internal sealed class GenericInstantiations
{
    /// <summary>How many calls deep the generic code is followed; past this the JIT meets it at the first call.</summary>
    public const int Depth = 3;

    private static readonly OpCode?[] OneByte = new OpCode?[256];
    private static readonly OpCode?[] TwoByte = new OpCode?[256];
    private readonly ConcurrentDictionary<(nint Method, nint Type), MethodBase> _prepared = new();

    static GenericInstantiations()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            var v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else if ((v >> 8) == 0xFE) TwoByte[v & 0xFF] = op;
        }
    }

    /// <summary>The closed generic methods compiled so far.</summary>
    public ICollection<MethodBase> Prepared => _prepared.Values;

    /// <summary>Compiles the closed generic methods over value types that <paramref name="method"/> calls.</summary>
    public void PrepareCallees(MethodBase method) => PrepareCallees(method, Type.EmptyTypes, Type.EmptyTypes, Depth);

    private void PrepareCallees(MethodBase method, Type[] typeArgs, Type[] methodArgs, int depth)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { return; }
        if (il is null) return;
        var module = method.Module;
        var i = 0;
        while (i < il.Length)
        {
            OpCode? op = il[i] == 0xFE && i + 1 < il.Length ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            if (op is not { } code) return;   // not IL we can read: stop rather than misread the rest
            switch (code.OperandType)
            {
                case OperandType.InlineMethod:
                    if (i + 4 > il.Length) return;
                    Prepare(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs, depth);
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch:
                    if (i + 4 > il.Length) return;
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default: i += 4; break;
            }
        }
    }

    private void Prepare(Module module, int token, Type[] contextTypeArgs, Type[] contextMethodArgs, int depth)
    {
        MethodBase callee;
        try { callee = module.ResolveMethod(token, contextTypeArgs, contextMethodArgs)!; }
        catch (Exception) { return; }
        var type = callee.DeclaringType;
        if (type is null || callee.IsAbstract || callee.ContainsGenericParameters) return;
        var typeArgs = type.IsConstructedGenericType ? type.GetGenericArguments() : Type.EmptyTypes;
        var methodArgs = callee.IsGenericMethod ? callee.GetGenericArguments() : Type.EmptyTypes;
        if (!AnyValueType(typeArgs) && !AnyValueType(methodArgs)) return;   // shared code, already compiled ahead
        if (!_prepared.TryAdd((callee.MethodHandle.Value, type.TypeHandle.Value), callee)) return;
        var instantiation = new RuntimeTypeHandle[typeArgs.Length + methodArgs.Length];
        for (var k = 0; k < typeArgs.Length; k++) instantiation[k] = typeArgs[k].TypeHandle;
        for (var k = 0; k < methodArgs.Length; k++) instantiation[typeArgs.Length + k] = methodArgs[k].TypeHandle;
        try { RuntimeHelpers.PrepareMethod(callee.MethodHandle, instantiation); }
        catch (Exception) { return; }   // compiled when first called instead
        if (depth > 1) PrepareCallees(callee, typeArgs, methodArgs, depth - 1);
    }

    private static bool AnyValueType(Type[] types)
    {
        foreach (var t in types) if (t.IsValueType) return true;
        return false;
    }
}
