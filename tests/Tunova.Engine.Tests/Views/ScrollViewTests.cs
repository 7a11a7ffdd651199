/*
 * Drives a ScrollView through a headless host by injecting drags, wheel turns and key presses,
 * stepping frames and reading where the content ends up. xUnit builds a new instance for each
 * test, so the view, host and recorded drag events start fresh. With 1000 units of content in a
 * 400-unit viewport, 600 units can scroll: the content's Y runs from 0 at the top to 600 at the
 * bottom, while the normalized position runs the other way, from 1 to 0.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Input;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Views;

public class ScrollViewTests
{
    private readonly HeadlessHost host = new();
    private readonly ScrollView scroll;
    private readonly List<string> events = [];

    public ScrollViewTests()
    {
        // A 400-unit viewport over 1000 units of content, top aligned.
        scroll = host.Root.Add(new ScrollView("list") { SizeDelta = new Vector2(600, 400) });
        scroll.Content.SizeDelta = new Vector2(0, 1000);
        scroll.BeginDrag += _ => events.Add("begin");
        scroll.EndDrag += _ => events.Add("end");
        host.Step();
    }

    [Fact]
    public void StartsAtTheTopAndDraggingUpRevealsLowerContent()
    {
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Without this the content would coast after release and miss the exact 300. Half of the
        // 600 scrollable units gives 1 - 300/600 = 0.5.
        scroll.Inertia = false;
        host.Drag("list", new Vector2(0, 300));
        host.Step();

        Assert.Equal(300f, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(["begin", "end"], events);
    }

    [Fact]
    public void InertiaKeepsTheContentMovingAndDecays()
    {
        // The drag is spread over five frames and then released, so the view is left with a
        // velocity to coast on.
        host.Drag("list", new Vector2(0, 200), frames: 5);
        var released = scroll.Content.AnchoredPosition.Y;

        host.Step(10);
        var later = scroll.Content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        host.Step(10);

        Assert.True(later > released, "the content coasts on after release");
        Assert.True(scroll.Velocity.Y < speed, "the coasting slows down");
    }

    [Fact]
    public void PulledPastTheTopItStretchesLessThanThePullAndSpringsBack()
    {
        // The pointer stays down, so the reading shows the stretch itself, before any spring back.
        // A pull of 200 must move the content, but by less than 200.
        host.Drag("list", new Vector2(0, -200), release: false);
        var pulled = scroll.Content.AnchoredPosition.Y;
        Assert.InRange(pulled, -199f, -1f);

        host.PointerUp();
        host.StepSeconds(1.5f);

        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ClampedContentStopsAtItsEdge()
    {
        scroll.MovementType = MovementType.Clamped;

        // The drag asks for far more than the 600 units available, so the result shows the edge
        // and not the drag distance.
        host.Drag("list", new Vector2(0, 2000));
        host.Step(30);

        Assert.Equal(600f, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// The expected Y is (1 - normalized) * 600, so 0.25 gives 0.75 * 600 = 450.
    /// </summary>
    [Theory]
    [InlineData(0f, 600f)]
    [InlineData(0.25f, 450f)]
    [InlineData(1f, 0f)]
    public void NormalizedPositionPlacesTheContent(float normalized, float contentY)
    {
        scroll.VerticalNormalizedPosition = normalized;

        Assert.Equal(contentY, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void WheelDownMovesTowardsTheEnd()
    {
        scroll.MovementType = MovementType.Clamped;
        // A negative amount scrolls towards the end. The expected distance comes from the loop's
        // configuration, so the test follows a changed setting.
        host.Scroll("list", -2);

        Assert.Equal(2 * host.Loop.Config.WheelScrollDistance, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Theory]
    // key, content position after it from 300 (600 scrollable, 400 viewport, 60 per step)
    [InlineData(Key.Down, 360)]
    [InlineData(Key.Up, 240)]
    [InlineData(Key.PageDown, 600)]
    [InlineData(Key.PageUp, 0)]
    [InlineData(Key.End, 600)]
    [InlineData(Key.Home, 0)]
    public void ScrollingKeysMoveTheListUnderThePointer(Key key, float contentY)
    {
        // Starting at 300 leaves room both ways. A page of 400 would pass either edge from here,
        // so the page keys end at 600 and 0.
        scroll.VerticalNormalizedPosition = 0.5f;
        var moved = new List<Vector2>();
        // Subscribed after the position is set, so the single notification expected below belongs
        // to the key press.
        scroll.Scrolled += moved.Add;
        // The list is never clicked; hovering alone must route the key to it. The device position
        // is in pixels, hence the conversion from canvas units.
        host.Backend.Devices.PointerPosition = host.Loop.Viewport.CanvasToPixel(host.RectOf("list").Center);

        host.Press(key);

        Assert.Equal(contentY, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Single(moved);
    }

    [Fact]
    public void AFocusedFieldKeepsTheScrollingKeysAndAListNotUnderThePointerGetsNone()
    {
        var field = host.Root.Add(new TextInput("field") { SizeDelta = new Vector2(300, 60) });
        host.Step();
        host.Backend.Devices.PointerPosition = host.Loop.Viewport.CanvasToPixel(host.RectOf("list").Center);
        // The pointer is over the list here, so only the field's focus can keep End from scrolling
        // it.
        field.Focus();
        host.Press(Key.End);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);

        // With the focus cleared and the pointer moved off the list, the second press tests the
        // pointer's place alone.
        host.Loop.Pointer.SetFocus(null);
        host.Backend.Devices.PointerPosition = host.Loop.Viewport.CanvasToPixel(new Vector2(700, 1270));
        host.Press(Key.End);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);
    }
}
