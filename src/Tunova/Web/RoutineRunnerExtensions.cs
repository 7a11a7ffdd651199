using System.Collections;

namespace Tunova.Web;

public static class RoutineRunnerExtensions
{
    /// <summary>Runs <paramref name="continuation"/> on the frame thread, in the first frame after <paramref name="task"/> has finished.</summary>
    public static void WhenDone<TTask>(this IRoutineRunner runner, TTask task, Action<TTask> continuation)
        where TTask : Task
    {
        runner.Start(Wait(task, continuation));
    }

    private static IEnumerator Wait<TTask>(TTask task, Action<TTask> continuation)
        where TTask : Task
    {
        while (!task.IsCompleted)
        {
            yield return null;
        }

        continuation(task);
    }
}
