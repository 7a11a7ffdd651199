/*
 * Checks the order of work within one frame of the loop, and that an exception in one part is
 * logged without stopping the rest. Each test builds a HeadlessHost, hooks small recording or
 * throwing steps and views into its loop, and calls host.Step to run single frames. The results
 * are read from a shared list, the captured log or the draw list.
 */
using Tunova.Engine.Headless;
using Tunova.Engine.Tweens;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// Stands in for both the ticker and the content; the differing entries show which of the two
    /// roles the loop called.
    /// </summary>
    private sealed class Recorder(List<string> log) : IFrameStep, IFrameTicker
    {
        public void Step(float elapsedTime) => log.Add("content");

        public void Update(float elapsedTime) => log.Add("ticker");
    }

    private sealed class Probe(List<string> log) : Image("probe")
    {
        protected internal override void Update(float elapsedTime) => log.Add("update");

        /// <summary>
        /// Logs the alpha too, so the entry shows whether the cross-fade had been applied by the
        /// time of the late update.
        /// </summary>
        protected internal override void LateUpdate(float elapsedTime) => log.Add($"late {Color.A:0.0}");
    }

    [Fact]
    public void StepsRunInTheirFixedOrder()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var recorder = new Recorder(log);
        host.Loop.Tickers.Add(recorder);
        host.Loop.Content = recorder;
        var probe = host.Root.Add(new Probe(log));
        probe.StartRoutine(Routine(log));
        probe.CrossFadeColor(Color.Clear, 0);
        // Drops anything logged during the setup, so the list holds one frame's entries.
        log.Clear();

        host.Step();

        Assert.Equal(["ticker", "routine", "content", "update", "late 0.0"], log);
        Assert.Equal(1f / 60f, host.Loop.Clock.DeltaTime, 5);
    }

    private static System.Collections.IEnumerator Routine(List<string> log)
    {
        // Yields before logging, so the entry comes from the routine being resumed in a frame and
        // not from its start.
        yield return null;
        log.Add("routine");
    }

    [Fact]
    public void AFailingViewIsLoggedAndTheFrameGoesOn()
    {
        var host = new HeadlessHost();
        var log = new LogCapture();
        host.Loop.Content = new Failing();
        host.Root.Add(new Image("after"));

        host.Step();

        Assert.Contains(log.Lines, l => l.Contains("error in the content step") && l.Contains("boom"));
        // Draw commands after the failed content step show that the frame went on to drawing.
        Assert.NotEmpty(host.Loop.DrawList.Commands);
    }

    [Fact]
    public void AFailingClickHandlerIsLoggedAndTheOtherTouchesOfTheFrameStillArrive()
    {
        var host = new HeadlessHost();
        var log = new LogCapture();
        var broken = host.Root.Add(new Button("broken") { SizeDelta = new(100, 100), AnchoredPosition = new(-200, 0) });
        var working = host.Root.Add(new Button("working") { SizeDelta = new(100, 100), AnchoredPosition = new(200, 0) });
        broken.Clicked += () => throw new InvalidOperationException("handler failed");
        var clicks = 0;
        working.Clicked += () => clicks++;
        var devices = host.Backend.Devices;

        // The mouse and a finger press and lift in the same frames; the mouse's handler fails first.
        devices.PointerPosition = host.Loop.Viewport.CanvasToPixel(broken.CanvasRect.Center);
        devices.PointerDown = true;
        devices.Touches.Add((0, host.Loop.Viewport.CanvasToPixel(working.CanvasRect.Center)));
        // Press and release need a frame each: this step sees both pointers down, and the next
        // sees them lifted, which raises the clicks.
        host.Step();
        devices.PointerDown = false;
        devices.Touches.Clear();
        host.Step();

        Assert.Equal(1, clicks);
        Assert.Contains(log.Lines, l => l.Contains("handler failed"));
    }

    private sealed class Failing : IFrameStep
    {
        public void Step(float elapsedTime) => throw new InvalidOperationException("boom");
    }
}
