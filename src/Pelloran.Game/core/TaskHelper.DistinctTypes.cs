/*
 * Races two to fifteen cancellable operations whose results may differ in type, and answers with
 * one flat tuple. The overloads differ just in the number of factories, as C# has no variadic type
 * parameters. Each one lists its factories in parameter order, passes the list and the caller's
 * token to Race, then asks ValueAt for one typed value per position. That position ties the steps
 * together: it is the winner's index, the slot number given to ValueAt and, plus two, the item
 * number in the tuple. The methods keep no state between calls.
 */
namespace Pelloran.Core;

public static partial class TaskHelper
{
    /// <summary>
    /// Races operations of distinct result types: the winner's index, from 0, its value in its own
    /// slot and the default in every other slot.
    /// </summary>
    public static async Task<(int, T1, T2)> WhenAnyWithCancellation<T1, T2>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        CancellationToken cancellationToken)
    {
        // Factories with different result types fit in one list because Func is covariant in its
        // return type and Task<T> derives from Task. They go in uninvoked, so when each one starts
        // and which token it receives is settled beyond this call.
        var race = await Race([task1Func, task2Func], cancellationToken);
        // The list no longer carries T1 and T2, so each read names its type again. Both slots are
        // read whoever won, so test the index and not the value: with T2 as int, a 0 in the second
        // slot can mean that the operation lost or that it won with 0.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3)> WhenAnyWithCancellation<T1, T2, T3>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        CancellationToken cancellationToken)
    {
        // The order must match the parameters. Swapping two entries still compiles, but the index
        // would then name the wrong factory.
        var race = await Race([task1Func, task2Func, task3Func], cancellationToken);
        // With string, int and bool results, a win by the second operation with 7 gives (1, null,
        // 7, false).
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4)> WhenAnyWithCancellation<T1, T2, T3, T4>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        CancellationToken cancellationToken)
    {
        // An exception from this await ends up in the returned task, and the tuple is never built.
        // As the method is async, the same holds for anything thrown while Race is being called.
        var race = await Race([task1Func, task2Func, task3Func, task4Func], cancellationToken);
        // Item1 holds the index, so slot i is found in Item(i + 2): a win by task3Func gives index
        // 2 and its value in Item4.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5)> WhenAnyWithCancellation<T1, T2, T3, T4, T5>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        CancellationToken cancellationToken)
    {
        // No factory is checked for null here; each goes into the list as it was passed.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func], cancellationToken);
        // Type argument and slot number must move together: T4 belongs with 3, one less than the
        // number in its name. A wrong number still compiles, because the slot is a plain integer.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        CancellationToken cancellationToken)
    {
        // If the race is still running, the await captures the current synchronization context and
        // the tuple is built back on it. A caller on a single-threaded context should therefore
        // await this method and not block on it.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func], cancellationToken);
        // The reads run from left to right and need no further await, since the race result is
        // already at hand.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        CancellationToken cancellationToken)
    {
        // The token is neither read nor checked here, so a call with a token that is already
        // cancelled still reaches Race.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func], cancellationToken);
        // Eight elements is where ValueTuple starts to nest: the first seven stay flat and the T7
        // value lies in Rest.Item1. C# code can still write Item8, but reflection sees the nested
        // form.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7, T8)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7, T8>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        Func<CancellationToken, Task<T8>> task8Func,
        CancellationToken cancellationToken)
    {
        // Nothing here rejects the same delegate passed twice. It then takes two positions, and
        // the index tells which position won, not which delegate.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func], cancellationToken);
        // At index 7 the winner is task8Func, and its value is in Item9, stored as Rest.Item2.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6), ValueAt<T8>(race, 7));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7, T8, T9)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7, T8, T9>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        Func<CancellationToken, Task<T8>> task8Func,
        Func<CancellationToken, Task<T9>> task9Func,
        CancellationToken cancellationToken)
    {
        // When the type arguments are left out, each is inferred from its own factory. One lambda
        // with no inferable result, such as one that only throws, forces the caller to write out
        // all nine.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func], cancellationToken);
        // A race won by task5Func returns index 4, its value in Item6, and defaults in Item2 to
        // Item5 and Item7 to Item10.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6), ValueAt<T8>(race, 7), ValueAt<T9>(race, 8));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        Func<CancellationToken, Task<T8>> task8Func,
        Func<CancellationToken, Task<T9>> task9Func,
        Func<CancellationToken, Task<T10>> task10Func,
        CancellationToken cancellationToken)
    {
        // Parameter names count from 1 and entries from 0, so task10Func is entry 9 and no index
        // here reaches 10.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func], cancellationToken);
        // A caller reads this by branching on the index: case 0 takes Item2, case 9 takes Item11.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6), ValueAt<T8>(race, 7), ValueAt<T9>(race, 8), ValueAt<T10>(race, 9));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        Func<CancellationToken, Task<T8>> task8Func,
        Func<CancellationToken, Task<T9>> task9Func,
        Func<CancellationToken, Task<T10>> task10Func,
        Func<CancellationToken, Task<T11>> task11Func,
        CancellationToken cancellationToken)
    {
        // Adding a factory anywhere but at the end shifts the later indexes. Callers that compare
        // the index with a constant would then take the wrong branch without a compile error.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func], cancellationToken);
        // For a losing operation with a reference type result the slot is null, even though its
        // static type may be written as non-nullable. Check the index before using Item2 to
        // Item12.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6), ValueAt<T8>(race, 7), ValueAt<T9>(race, 8), ValueAt<T10>(race, 9), ValueAt<T11>(race, 10));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        Func<CancellationToken, Task<T8>> task8Func,
        Func<CancellationToken, Task<T9>> task9Func,
        Func<CancellationToken, Task<T10>> task10Func,
        Func<CancellationToken, Task<T11>> task11Func,
        Func<CancellationToken, Task<T12>> task12Func,
        CancellationToken cancellationToken)
    {
        // Writing out twelve type arguments selects this form even when all twelve are equal,
        // because the single-type form accepts just one. Leaving them out lets the overload
        // priority decide.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func, task12Func], cancellationToken);
        // Of the thirteen elements, the index and T1 to T6 are flat and T7 to T12 sit in Rest, so
        // index 11 leads to Item13, which is Rest.Item6.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6), ValueAt<T8>(race, 7), ValueAt<T9>(race, 8), ValueAt<T10>(race, 9), ValueAt<T11>(race, 10), ValueAt<T12>(race, 11));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        Func<CancellationToken, Task<T8>> task8Func,
        Func<CancellationToken, Task<T9>> task9Func,
        Func<CancellationToken, Task<T10>> task10Func,
        Func<CancellationToken, Task<T11>> task11Func,
        Func<CancellationToken, Task<T12>> task12Func,
        Func<CancellationToken, Task<T13>> task13Func,
        CancellationToken cancellationToken)
    {
        // The list is built and Race is called on the caller's thread before the caller gets its
        // task back. Work done there before the first real suspension delays the caller.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func, task12Func, task13Func], cancellationToken);
        // Fourteen elements fill two levels of seven exactly, with T13 in Rest.Item7.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6), ValueAt<T8>(race, 7), ValueAt<T9>(race, 8), ValueAt<T10>(race, 9), ValueAt<T11>(race, 10), ValueAt<T12>(race, 11), ValueAt<T13>(race, 12));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        Func<CancellationToken, Task<T8>> task8Func,
        Func<CancellationToken, Task<T9>> task9Func,
        Func<CancellationToken, Task<T10>> task10Func,
        Func<CancellationToken, Task<T11>> task11Func,
        Func<CancellationToken, Task<T12>> task12Func,
        Func<CancellationToken, Task<T13>> task13Func,
        Func<CancellationToken, Task<T14>> task14Func,
        CancellationToken cancellationToken)
    {
        // Valid indexes run from 0 to 13, and the list length alone sets that bound. An entry left
        // out here would still compile and leave the last slot without an operation.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func, task12Func, task13Func, task14Func], cancellationToken);
        // One element more than two full levels: T14 is Item15, stored as Rest.Rest.Item1. The
        // tuple is a struct, so assigning it copies all fifteen elements.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6), ValueAt<T8>(race, 7), ValueAt<T9>(race, 8), ValueAt<T10>(race, 9), ValueAt<T11>(race, 10), ValueAt<T12>(race, 11), ValueAt<T13>(race, 12), ValueAt<T14>(race, 13));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T1, T2}(Func{CancellationToken, Task{T1}}, Func{CancellationToken, Task{T2}}, CancellationToken)"/>
    public static async Task<(int, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15)> WhenAnyWithCancellation<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(
        Func<CancellationToken, Task<T1>> task1Func,
        Func<CancellationToken, Task<T2>> task2Func,
        Func<CancellationToken, Task<T3>> task3Func,
        Func<CancellationToken, Task<T4>> task4Func,
        Func<CancellationToken, Task<T5>> task5Func,
        Func<CancellationToken, Task<T6>> task6Func,
        Func<CancellationToken, Task<T7>> task7Func,
        Func<CancellationToken, Task<T8>> task8Func,
        Func<CancellationToken, Task<T9>> task9Func,
        Func<CancellationToken, Task<T10>> task10Func,
        Func<CancellationToken, Task<T11>> task11Func,
        Func<CancellationToken, Task<T12>> task12Func,
        Func<CancellationToken, Task<T13>> task13Func,
        Func<CancellationToken, Task<T14>> task14Func,
        Func<CancellationToken, Task<T15>> task15Func,
        CancellationToken cancellationToken)
    {
        // The largest form here. A longer one has to grow in five places in step: type parameters,
        // factory parameters, tuple type, this list and the ValueAt reads.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func, task12Func, task13Func, task14Func, task15Func], cancellationToken);
        // At the upper end of the mapping, task15Func is entry 14, read with slot 14 and returned
        // in Item16, or Rest.Rest.Item2. If it wins, Item2 to Item15 hold defaults.
        return (race.Index, ValueAt<T1>(race, 0), ValueAt<T2>(race, 1), ValueAt<T3>(race, 2), ValueAt<T4>(race, 3), ValueAt<T5>(race, 4), ValueAt<T6>(race, 5), ValueAt<T7>(race, 6), ValueAt<T8>(race, 7), ValueAt<T9>(race, 8), ValueAt<T10>(race, 9), ValueAt<T11>(race, 10), ValueAt<T12>(race, 11), ValueAt<T13>(race, 12), ValueAt<T14>(race, 13), ValueAt<T15>(race, 14));
    }

}
