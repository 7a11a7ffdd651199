/*
 * Checks when routines run, pause and end, by stepping a headless host frame by frame and
 * comparing a shared log of what ran. A routine runs up to its first yield as soon as it is
 * started, and the host's frames carry it on from there. xUnit makes a new instance of the class
 * for each test, so the host and the log start fresh.
 */
using System.Collections;
using Tunova.Engine.Headless;
using Tunova.Engine.Routines;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Routines;

public class RoutineTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];

    /// <summary>
    /// Passes through three kinds of yield: null waits for the next frame, WaitForSeconds for frame
    /// time, and another enumerator until that one has finished.
    /// </summary>
    private IEnumerator Steps()
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return new WaitForSeconds(0.5f);
        log.Add("after wait");
        yield return Nested();
        log.Add("end");
    }

    private IEnumerator Nested()
    {
        log.Add("nested");
        yield return null;
        log.Add("nested done");
    }

    [Fact]
    public void RunsAtOnceThenResumesOnLaterFramesAndWaitsFrameTime()
    {
        var owner = host.Root.Add(new View("owner"));

        owner.StartRoutine(Steps());
        Assert.Equal(["start"], log);

        host.Step();
        Assert.Equal(["start", "next frame"], log);

        // The wait began in the frame that logged "next frame". At 60 frames a second half a
        // second is 30 frames, so 29 leave it waiting and the next one ends it.
        host.Step(29);
        Assert.Equal(2, log.Count);
        host.Step();
        Assert.Equal(["start", "next frame", "after wait", "nested"], log);

        // When the nested routine ends, the outer one goes on in the same frame, so both lines
        // appear after one step.
        host.Step();
        Assert.Equal(["start", "next frame", "after wait", "nested", "nested done", "end"], log);
    }

    [Fact]
    public void ARoutineStartedByAClickResumesOnTheNextFrame()
    {
        var button = host.Root.Add(new Button("start") { SizeDelta = new System.Numerics.Vector2(100, 100) });
        button.Clicked += () => button.StartRoutine(Nested());

        // The click is handled inside a frame, and that same frame must not also resume the
        // routine it has just started.
        host.Click("start");
        Assert.Equal(["nested"], log);

        host.Step();
        Assert.Equal(["nested", "nested done"], log);
    }

    [Fact]
    public void DestroyingTheOwnerOrStoppingTheHandleEndsIt()
    {
        var owner = host.Root.Add(new View("owner"));
        var other = host.Root.Add(new View("other"));
        var routine = owner.StartRoutine(Steps());
        var stopped = other.StartRoutine(Nested());

        owner.Destroy();
        stopped.Stop();
        // Both routines have already run their first part, so the log keeps "start" and "nested";
        // a second's worth of frames must add nothing.
        host.Step(60);

        Assert.Equal(["start", "nested"], log);
        Assert.False(routine.IsRunning);
        Assert.False(stopped.IsRunning);
    }

    [Fact]
    public void AnInactiveOwnerPausesItsRoutines()
    {
        var owner = host.Root.Add(new View("owner"));
        owner.StartRoutine(Nested());
        owner.SetActive(false);

        // Inactivity holds the routine where it is rather than ending it, so it resumes once the
        // owner is active again.
        host.Step(5);
        Assert.Equal(["nested"], log);

        owner.SetActive(true);
        host.Step();
        Assert.Equal(["nested", "nested done"], log);
    }

    [Fact]
    public void WaitUntilDelayAndTasks()
    {
        var owner = host.Root.Add(new View("owner"));
        var gate = false;
        var source = new TaskCompletionSource<int>();
        owner.StartRoutine(WaitFor(() => gate, source.Task));
        owner.Delay(0.25f, () => log.Add("delayed"));

        // The delay of 0.25 s ends after about 15 frames, well within these 20, while the closed
        // gate still holds the other routine.
        host.Step(20);
        Assert.Equal(["delayed"], log);
        gate = true;
        host.Step();
        Assert.Equal(["delayed", "gate"], log);
        source.SetResult(7);
        host.Step();
        Assert.Equal(["delayed", "gate", "task 7"], log);
    }

    private IEnumerator WaitFor(Func<bool> condition, Task<int> task)
    {
        yield return new WaitUntil(condition);
        log.Add("gate");
        var wait = new WaitForTask<int>(task);
        yield return wait;
        // The result is read after the yield, when the task has finished.
        log.Add($"task {wait.Result}");
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStoppedWithoutStoppingTheLoop()
    {
        var owner = host.Root.Add(new View("owner"));
        var capture = new LogCapture();

        var routine = owner.StartRoutine(Failing());
        // The first frame resumes the routine into its exception; the second shows that the loop
        // still runs.
        host.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Contains(capture.Lines, l => l.Contains("routine of View \"owner\" failed") && l.Contains("broken"));
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("broken");
    }
}
