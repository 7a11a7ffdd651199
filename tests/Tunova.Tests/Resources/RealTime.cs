namespace Tunova.Tests.Resources;

/// <summary>Frame stepping for work that takes real time (transfers on loopback), with a generous limit instead of a hang.</summary>
public static class RealTime
{
    public static void StepUntil(Action step, Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "the frame loop did not get there in time");
            step();
            Thread.Sleep(1);
        }
    }
}
