using System.Collections;
using Tunova.Web;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>Steps the facade's routines on the test thread, one pass per "frame", as the game's loop does.</summary>
public sealed class FrameRunner : IRoutineRunner
{
    private readonly List<IEnumerator> routines = [];

    public bool IsIdle => routines.Count == 0;

    public void Start(IEnumerator routine) => routines.Add(routine);

    /// <summary>Steps until <paramref name="done"/> holds; fails rather than hang when the service never answers.</summary>
    public void RunUntil(Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "the routines did not finish");
            foreach (var routine in routines.ToArray())
            {
                if (!routine.MoveNext())
                {
                    routines.Remove(routine);
                }
            }

            Thread.Sleep(1);
        }
    }
}
