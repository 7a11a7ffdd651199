/*
 * Checks that R3 observables follow the loop's frames and that a subscription can end with its
 * view. The operators are given the loop's TimeProvider or FrameProvider, so stepping the host
 * moves them on and no test waits for real time.
 */
using R3;
using Tunova.Engine.Headless;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Reactive;

public class ReactiveTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void DebounceWaitsForQuietFrameTime()
    {
        var keyword = new ReactiveProperty<string>("");
        var searched = new List<string>();
        // A ReactiveProperty emits its current value on subscription, so Skip(1) drops the initial
        // empty keyword.
        keyword.Skip(1).Debounce(TimeSpan.FromSeconds(0.5), host.Loop.TimeProvider).Subscribe(searched.Add);

        keyword.Value = "t";
        host.StepSeconds(0.2f);
        keyword.Value = "tu";
        // This is 0.6 s after "t" but 0.4 s after "tu". The list is empty only because the second
        // write restarted the 0.5 s wait.
        host.StepSeconds(0.4f);
        Assert.Empty(searched);

        host.StepSeconds(0.2f);
        Assert.Equal(["tu"], searched);
    }

    [Fact]
    public void FrameObservablesCountLoopFrames()
    {
        var frames = 0;
        Observable.EveryUpdate(host.Loop.FrameProvider).Subscribe(_ => frames++);

        host.Step(5);

        Assert.Equal(5, frames);
    }

    [Fact]
    public void SubscriptionsEndWithTheirView()
    {
        var view = host.Root.Add(new View("v"));
        var value = new ReactiveProperty<int>(0);
        var seen = new List<int>();
        value.Subscribe(seen.Add).AddTo(view);

        value.Value = 1;
        view.Destroy();
        value.Value = 2;

        // The 0 is the current value sent on subscription, and the 2 was set after Destroy had
        // ended it.
        Assert.Equal([0, 1], seen);
    }

    [Fact]
    public void PeriodicTimersFireOncePerPeriodOfFrameTime()
    {
        var ticks = 0;
        Observable.Interval(TimeSpan.FromSeconds(0.25), host.Loop.TimeProvider).Subscribe(_ => ticks++);

        host.StepSeconds(1f);

        Assert.Equal(4, ticks);
        Assert.Equal(TimeSpan.TicksPerSecond, host.Loop.TimeProvider.TimestampFrequency);
    }
}
