using System.Diagnostics;
using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// Races operations and tells the losers to stop. Each operation is a factory handed a token of a
/// source linked to the caller's; the source is cancelled as soon as a winner is known, so every
/// loser sees its token cancelled before the caller resumes. The caller's own token is never cancelled.
/// </summary>
public static partial class TaskHelper
{
    /// <summary>
    /// Races a task with a value against one without. True and the left value when the left task
    /// finishes first; false and the default otherwise, and also when the caller's token ends the race.
    /// </summary>
    public static async Task<(bool, T)> WhenAnyWithCancellation<T>(
        Func<CancellationToken, Task<T>> leftTaskFunc,
        Func<CancellationToken, Task> rightTaskFunc,
        CancellationToken cancellationToken)
    {
        var race = await Race([leftTaskFunc, rightTaskFunc], cancellationToken);
        return race.Index == 0 && race.Winner is Task<T> left ? (true, left.Result) : default;
    }

    private readonly record struct RaceResult(int Index, Task? Winner);

    /// <summary>
    /// The one race behind every overload. Gives the winner's index and task, or index 0 and no
    /// task when the caller's token ended the race through a cancellation.
    /// </summary>
    private static async Task<RaceResult> Race(Func<CancellationToken, Task>[] factories, CancellationToken cancellationToken)
    {
        // Never disposed: a failed race leaves its tasks running, and they must still hear the
        // caller's token. The tie goes when the caller's source is cancelled or released.
        var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);

        var tasks = new Task[factories.Length];
        try
        {
            for (int i = 0; i < factories.Length; i++)
                tasks[i] = factories[i](linked.Token)
                    ?? throw new InvalidOperationException($"The factory at index {i} of the race returned no task.");
        }
        catch (OperationCanceledException) when (linked.IsCancellationRequested)
        {
            return default;
        }

        // Task.WhenAny takes finished tasks in array order, so the lowest finished index wins.
        var first = await Task.WhenAny(tasks);
        int index = Array.IndexOf(tasks, first);

        if (first.IsCompletedSuccessfully)
        {
            try
            {
                linked.Cancel();
            }
            catch (AggregateException ex)
            {
                // A loser's own cleanup failed; that must not take the win from the winner.
                Log.Exception(ex, "TaskHelper.WhenAnyWithCancellation: cancelling the losers");
            }
            return new RaceResult(index, first);
        }

        if (first.IsCanceled && linked.IsCancellationRequested)
            return default;

        // Rethrows the winner's own cancellation or error; the others keep running on the linked token.
        await first;
        throw new UnreachableException();
    }

    private static T ValueAt<T>(in RaceResult race, int slot) =>
        race.Index == slot && race.Winner is Task<T> task ? task.Result : default!;
}
