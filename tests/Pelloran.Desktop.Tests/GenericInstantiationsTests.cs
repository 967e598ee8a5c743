using System.Reflection;
using Pelloran.Desktop;

namespace Pelloran.Desktop.Tests;

/// <summary>
/// The generic code our methods call is found by reading their IL: each fixture below has its own value type, so
/// what one case compiles is never what another looks for.
/// </summary>
public sealed class GenericInstantiationsTests
{
    private readonly record struct ListItem(int A);
    private struct ReadPastOperands { public long A; }
    private readonly record struct Nested(int A);
    private struct AsyncState { public int A; }
    private sealed class Shared { }

    private static void AddsToList() => new List<ListItem>().Add(default);

    private static void AddsToSharedList() => new List<Shared>().Add(new Shared());

    // A switch table and an 8-byte constant before the call: the reader must step over every operand to find it.
    // The constant's bytes are no opcode, so reading into it stops the reader short of the call.
    private static double AfterSwitchAndWideConstants(int k)
    {
        var x = k switch { 0 => 1.5, 1 => 2.5, 2 => 3.5, 3 => 4.5, 4 => 5.5, _ => 123456789012L };
        new List<ReadPastOperands>().Add(new ReadPastOperands { A = unchecked((long)0xA6A6A6A6A6A6A6A6) });
        return x;
    }

    private static void CallsOuter() => Outer<Nested>();

    private static void Outer<T>() => Inner<T>();

    private static void Inner<T>() => new List<T>().Clear();

    private static async Task WaitsOnce()
    {
        var s = new AsyncState { A = 1 };
        await Task.Yield();
        s.A++;
    }

    private static MethodBase Fixture(string name) =>
        typeof(GenericInstantiationsTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    private static bool Has(GenericInstantiations g, Type declaring, string name, params Type[] methodArgs) =>
        g.Prepared.Any(m => m.DeclaringType == declaring && m.Name == name
            && (methodArgs.Length == 0 || (m.IsGenericMethod && m.GetGenericArguments().SequenceEqual(methodArgs))));

    public static TheoryData<string, Type, string, Type[]> Found => new()
    {
        { nameof(AddsToList), typeof(List<ListItem>), "Add", Type.EmptyTypes },
        { nameof(AfterSwitchAndWideConstants), typeof(List<ReadPastOperands>), "Add", Type.EmptyTypes },
        // Two calls down, through our own generic methods, with the caller's type argument carried along.
        { nameof(CallsOuter), typeof(GenericInstantiationsTests), "Inner", [typeof(Nested)] },
        { nameof(CallsOuter), typeof(List<Nested>), "Clear", Type.EmptyTypes },
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void A_call_over_a_value_type_is_compiled_ahead(string fixture, Type declaring, string name, Type[] methodArgs)
    {
        var g = new GenericInstantiations();
        g.PrepareCallees(Fixture(fixture));
        Assert.True(Has(g, declaring, name, methodArgs), $"{declaring.Name}.{name} not prepared; got: {string.Join(", ", g.Prepared.Select(m => $"{m.DeclaringType?.Name}.{m.Name}"))}");
    }

    [Fact]
    public void Code_shared_by_reference_types_is_left_alone()
    {
        var g = new GenericInstantiations();
        g.PrepareCallees(Fixture(nameof(AddsToSharedList)));
        Assert.DoesNotContain(g.Prepared, m => m.DeclaringType == typeof(List<Shared>));
    }

    [Fact]
    public void An_async_method_has_its_builder_over_its_state_machine_compiled_ahead()
    {
        var g = new GenericInstantiations();
        g.PrepareCallees(Fixture(nameof(WaitsOnce)));
        var machine = Fixture(nameof(WaitsOnce)).GetCustomAttribute<System.Runtime.CompilerServices.AsyncStateMachineAttribute>()!.StateMachineType;
        Assert.Contains(g.Prepared, m => m.Name == "Start" && m.IsGenericMethod && m.GetGenericArguments().Contains(machine));
    }
}
