/*
 * Drives a headless loop with simulated keys, pointer and focus changes, and checks the input
 * frame that results. Each test changes host or backend state, lets the host run a frame and then
 * reads host.Loop.Input.Frame. Touches looks the frame up again on each access, so it shows the
 * state after the latest step. Lane keys act as touches once lane centres are set, with ids
 * counted from Config.LaneTouchIdBase, while the mouse is touch 0.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Input;

namespace Tunova.Engine.Tests.Input;

public class InputSystemTests
{
    private readonly HeadlessHost host = new();

    private IReadOnlyList<Touch> Touches => host.Loop.Input.Frame.Touches;

    [Fact]
    public void LaneKeysAreTouchesAtTheLaneCentres()
    {
        Vector2[] centres = [new(90, 250), new(270, 250), new(450, 250), new(630, 250)];
        host.Loop.Input.SetLaneCenters(centres);

        // D and K are the outer lanes, so their touches must sit at centres[0] and centres[3],
        // with ids base + 0 and base + 3.
        host.HoldKey(Key.D);
        host.HoldKey(Key.K);
        host.Step();

        Assert.Equal(2, Touches.Count);
        Assert.All(Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        // Touch positions are in window pixels, so they are converted back before being compared
        // with the canvas centres.
        Assert.Contains(Touches, t => host.Loop.Viewport.PixelToCanvas(t.Position) == centres[0]);
        Assert.Contains(Touches, t => host.Loop.Viewport.PixelToCanvas(t.Position) == centres[3]);

        host.Step();
        Assert.All(Touches, t => Assert.Equal(TouchPhase.Stationary, t.Phase));

        host.ReleaseKey(Key.D);
        host.Step();
        Assert.Contains(Touches, t => t.Phase == TouchPhase.Ended && t.Id == host.Loop.Config.LaneTouchIdBase);
        Assert.Contains(Touches, t => t.Phase == TouchPhase.Stationary && t.Id == host.Loop.Config.LaneTouchIdBase + 3);

        // An ended touch stays in the frame for one step only, which leaves the held K.
        host.Step();
        Assert.Single(Touches);
    }

    [Fact]
    public void LaneKeyTouchesBeginAndEndAtTheirOwnTimesEvenWithinOneFrame()
    {
        host.Loop.Input.SetLaneCenters([new(90, 250), new(270, 250), new(450, 250), new(630, 250)]);
        host.Step();
        var start = host.Backend.Time;
        var id = host.Loop.Config.LaneTouchIdBase;

        // F goes down and up between two polls. Both changes must appear in TouchEvents with their
        // queued times, yet Touches holds only K, which is still down at the poll.
        host.Backend.QueueKey(Key.F, true, start - 0.012);
        host.Backend.QueueKey(Key.F, false, start - 0.004);
        host.Backend.QueueKey(Key.K, true, start - 0.002);
        host.Step();

        Assert.Equal(
            [(id + 1, true, start - 0.012), (id + 1, false, start - 0.004), (id + 3, true, start - 0.002)],
            host.Loop.Input.Frame.TouchEvents.Select(e => (e.Id, e.IsDown, e.Time)));
        Assert.Equal(id + 3, Assert.Single(Touches).Id);

        // A backend that reports only what is held: the change is dated at the poll.
        host.ReleaseKey(Key.K);
        host.Step();
        var ended = Assert.Single(host.Loop.Input.Frame.TouchEvents);
        Assert.Equal((id + 3, false, host.Loop.Input.Frame.Time), (ended.Id, ended.IsDown, ended.Time));
    }

    [Fact]
    public void WithoutLaneCentresLaneKeysAreOnlyKeys()
    {
        host.HoldKey(Key.F);
        host.Step();

        Assert.Empty(Touches);
        Assert.True(host.Loop.Input.Frame.IsKeyDown(Key.F));
    }

    [Fact]
    public void MouseIsTouchZeroAndEscapeIsTheBackKey()
    {
        // No explicit Step follows, because PointerDown and PointerMove already leave their result
        // in the frame.
        host.PointerDown(new Vector2(100, 100));
        Assert.Equal(new Touch(0, host.Loop.Viewport.CanvasToPixel(new Vector2(100, 100)), TouchPhase.Began), Assert.Single(Touches));

        host.PointerMove(new Vector2(120, 100));
        Assert.Equal(TouchPhase.Moved, Assert.Single(Touches).Phase);

        host.Press(Key.Escape);
        Assert.True(host.Loop.Input.Frame.BackPressed);
        host.Step();
        Assert.False(host.Loop.Input.Frame.BackPressed);
    }

    [Fact]
    public void FocusChangesAreReportedOnce()
    {
        host.Backend.Devices.Focused = false;
        host.Step();
        Assert.True(host.Loop.Input.Frame.FocusChanged);
        // Nothing changed since the last poll, so FocusChanged falls back to false while Focused
        // keeps the lasting state.
        host.Step();

        Assert.False(host.Loop.Input.Frame.FocusChanged);
        Assert.False(host.Loop.Input.Frame.Focused);
    }
}
