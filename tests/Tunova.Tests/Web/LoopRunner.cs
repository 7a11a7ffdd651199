using System.Collections;
using Tunova.Web;

namespace Tunova.Tests.Web;

/// <summary>Steps routines on the test's own thread, as the frame loop would, with a short sleep between passes.</summary>
public sealed class LoopRunner : IRoutineRunner
{
    private readonly List<IEnumerator> routines = [];

    public int Started { get; private set; }

    public bool IsIdle => routines.Count == 0;

    public void Start(IEnumerator routine)
    {
        routines.Add(routine);
        Started++;
    }

    /// <summary>One frame: every routine advances once; finished ones drop out.</summary>
    public void Step()
    {
        foreach (var routine in routines.ToArray())
        {
            if (!routine.MoveNext())
            {
                routines.Remove(routine);
            }
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails the test after a generous limit rather than hang.</summary>
    public void RunUntil(Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "the routines did not finish");
            Step();
            Thread.Sleep(1);
        }
    }

    public void RunUntilIdle() => RunUntil(() => IsIdle);
}
