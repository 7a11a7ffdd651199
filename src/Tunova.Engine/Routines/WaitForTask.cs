namespace Tunova.Engine.Routines;

/// <summary>
/// Yielded by a routine: resume on the first frame after the task has finished, then read <see cref="Result"/>
/// without blocking (a web call or a decode that ran off the frame thread, say).
/// </summary>
public sealed class WaitForTask<T>(Task<T> task) : IAwaitedTask
{
    public Task<T> Task { get; } = task;

    System.Threading.Tasks.Task IAwaitedTask.Task => Task;

    /// <summary>The task's result; rethrows its error. Only once the routine has resumed after yielding this.</summary>
    public T Result => Task.CompletedResult();
}

/// <summary>A yield instruction that waits for a task.</summary>
public interface IAwaitedTask
{
    Task Task { get; }
}
