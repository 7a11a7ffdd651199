namespace Tunova.Engine.Routines;

/// <summary>Reads a finished task's result on the frame thread without ever blocking it.</summary>
public static class CompletedTask
{
    /// <summary>The task's result; rethrows its error. Throws rather than waits when the task has not finished.</summary>
    public static T CompletedResult<T>(this Task<T> task) => task.IsCompleted
        ? task.GetAwaiter().GetResult()
        : throw new InvalidOperationException("the task has not finished: wait for it from a routine before reading the result");
}
