namespace Pelloran.Engine.Tests.Async;

/// <summary>Reads the outcome of a task the test clock has already finished (never blocks).</summary>
internal static class Completed
{
    public static T Result<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task is still running");
        return task.GetAwaiter().GetResult();
    }

    public static T Result<T>(ValueTask<T> task)
    {
        Assert.True(task.IsCompleted, "the task is still running");
        return task.GetAwaiter().GetResult();
    }
}
