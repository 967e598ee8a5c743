/*
 * Races two to fifteen operations that share one result type, so the answer shrinks to the
 * winner's index and a single value. Each overload lists its factories in parameter order, awaits
 * Race, then uses the index that comes back as the slot to read through ValueAt. The overloads
 * have one type parameter each, and a call picks among them by its number of factories. They must
 * stay in the same class as the forms of distinct types, because overload priority is compared
 * only among methods declared in one type.
 */
using System.Runtime.CompilerServices;

namespace Pelloran.Core;

public static partial class TaskHelper
{
    /// <summary>Races operations of one result type: the winner's index, from 0, and its value.</summary>
    /// <remarks>
    /// When every factory has the same result type the form of distinct types fits the call too; the
    /// priority settles such calls on this form instead of leaving them ambiguous.
    /// </remarks>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        CancellationToken cancellationToken)
    {
        // Both factories must give exactly the same T, since Task<T> is invariant. With one
        // Task<string> and one Task<object>, inference fails here and the call goes to the form of
        // distinct types.
        var race = await Race([task1Func, task2Func], cancellationToken);
        // Only the winner's slot is read, so a default value here is a real result and not the
        // mark of a loser: (1, 0) for int means that the second operation won with 0.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        CancellationToken cancellationToken)
    {
        // Writing the type argument out, for example as object, lets async lambdas with different
        // concrete results fit, because each returned value is then converted to the given type.
        var race = await Race([task1Func, task2Func, task3Func], cancellationToken);
        // If the third of three string operations wins with "c", the caller gets (2, "c") and sees
        // nothing of the other two.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        CancellationToken cancellationToken)
    {
        // The value alone does not tell where it came from, so callers depend on this order to
        // name the source.
        var race = await Race([task1Func, task2Func, task3Func, task4Func], cancellationToken);
        // The index serves both as part of the answer and as the slot to read, which keeps the two
        // elements describing the same operation.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        CancellationToken cancellationToken)
    {
        // The await has to come first, as the index exists only once the race has a result. If it
        // throws, the caller gets neither element.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func], cancellationToken);
        // The caller needs no branch to reach the value: it is in Item2 whether the index is 0 or
        // 4.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        CancellationToken cancellationToken)
    {
        // Separate parameters instead of an array fix the length at compile time, so this form
        // cannot be called with an empty race.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func], cancellationToken);
        // T has to be written out, as C# does not infer a method's type arguments from where its
        // result goes.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        CancellationToken cancellationToken)
    {
        // A factory that returns ValueTask<T> does not fit. Wrap it in a lambda that calls AsTask.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func], cancellationToken);
        // The tuple keeps two elements at any count, so it stays clear of the nested ValueTuple
        // layout that seven distinct results bring.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        Func<CancellationToken, Task<T>> task8Func,
        CancellationToken cancellationToken)
    {
        // An operation that takes no token can still enter through a lambda that ignores its
        // argument, but cancelling that token then has no effect on it.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func], cancellationToken);
        // If task8Func wins with 3.5f, slot 7 is read and the caller receives (7, 3.5f).
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        Func<CancellationToken, Task<T>> task8Func,
        Func<CancellationToken, Task<T>> task9Func,
        CancellationToken cancellationToken)
    {
        // An operation with no result of its own, such as a delay, can return any T just to take
        // part; the caller then looks at the index alone.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func], cancellationToken);
        // When T is disposable, the caller receives the winner's instance only. The tuple gives no
        // access to anything the losers produced.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        Func<CancellationToken, Task<T>> task8Func,
        Func<CancellationToken, Task<T>> task9Func,
        Func<CancellationToken, Task<T>> task10Func,
        CancellationToken cancellationToken)
    {
        // Race serves this form and the form of distinct types alike, so a change in how it picks
        // a winner, fails or cancels affects both.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func], cancellationToken);
        // A caller that does not care which operation answered can discard the first element and
        // keep the value.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        Func<CancellationToken, Task<T>> task8Func,
        Func<CancellationToken, Task<T>> task9Func,
        Func<CancellationToken, Task<T>> task10Func,
        Func<CancellationToken, Task<T>> task11Func,
        CancellationToken cancellationToken)
    {
        // The list is built anew on each call, so concurrent calls share nothing through it, only
        // what the delegates themselves capture.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func], cancellationToken);
        // The highest index is 10, one below the number of factories, so a lookup table for it
        // needs eleven entries.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        Func<CancellationToken, Task<T>> task8Func,
        Func<CancellationToken, Task<T>> task9Func,
        Func<CancellationToken, Task<T>> task10Func,
        Func<CancellationToken, Task<T>> task11Func,
        Func<CancellationToken, Task<T>> task12Func,
        CancellationToken cancellationToken)
    {
        // CancellationToken.None is accepted too, but the caller then has no means of its own to
        // cancel the race through this parameter.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func, task12Func], cancellationToken);
        // Names kept in an array in parameter order can be looked up with the index: entry 11
        // belongs to task12Func.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        Func<CancellationToken, Task<T>> task8Func,
        Func<CancellationToken, Task<T>> task9Func,
        Func<CancellationToken, Task<T>> task10Func,
        Func<CancellationToken, Task<T>> task11Func,
        Func<CancellationToken, Task<T>> task12Func,
        Func<CancellationToken, Task<T>> task13Func,
        CancellationToken cancellationToken)
    {
        // The priority attribute counts for each overload by itself. Without it, this one would
        // have the same priority as the form with thirteen result types.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func, task12Func, task13Func], cancellationToken);
        // A fixed slot such as 12 would give the right value only when task13Func wins; reading at
        // the winner's own index is what makes one read enough.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        Func<CancellationToken, Task<T>> task8Func,
        Func<CancellationToken, Task<T>> task9Func,
        Func<CancellationToken, Task<T>> task10Func,
        Func<CancellationToken, Task<T>> task11Func,
        Func<CancellationToken, Task<T>> task12Func,
        Func<CancellationToken, Task<T>> task13Func,
        Func<CancellationToken, Task<T>> task14Func,
        CancellationToken cancellationToken)
    {
        // A caller that awaits the returned task sees a failure as its own exception type; one
        // that blocks with Wait or Result sees it inside an AggregateException.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func, task12Func, task13Func, task14Func], cancellationToken);
        // The tuple elements have no names, so callers use Item1 and Item2 or deconstruct the
        // pair.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

    /// <inheritdoc cref="WhenAnyWithCancellation{T}(Func{CancellationToken, Task{T}}, Func{CancellationToken, Task{T}}, CancellationToken)"/>
    [OverloadResolutionPriority(1)]
    public static async Task<(int, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> task1Func,
        Func<CancellationToken, Task<T>> task2Func,
        Func<CancellationToken, Task<T>> task3Func,
        Func<CancellationToken, Task<T>> task4Func,
        Func<CancellationToken, Task<T>> task5Func,
        Func<CancellationToken, Task<T>> task6Func,
        Func<CancellationToken, Task<T>> task7Func,
        Func<CancellationToken, Task<T>> task8Func,
        Func<CancellationToken, Task<T>> task9Func,
        Func<CancellationToken, Task<T>> task10Func,
        Func<CancellationToken, Task<T>> task11Func,
        Func<CancellationToken, Task<T>> task12Func,
        Func<CancellationToken, Task<T>> task13Func,
        Func<CancellationToken, Task<T>> task14Func,
        Func<CancellationToken, Task<T>> task15Func,
        CancellationToken cancellationToken)
    {
        // Larger races need another overload with its own priority attribute, or one race nested
        // in a factory of another. When nested, the outer index names only the group, and the
        // inner index is lost unless the outer T is the inner tuple.
        var race = await Race([task1Func, task2Func, task3Func, task4Func, task5Func, task6Func, task7Func, task8Func, task9Func, task10Func, task11Func, task12Func, task13Func, task14Func, task15Func], cancellationToken);
        // This line does not depend on the number of factories, so a longer overload changes just
        // the signature and the list.
        return (race.Index, ValueAt<T>(race, race.Index));
    }

}
