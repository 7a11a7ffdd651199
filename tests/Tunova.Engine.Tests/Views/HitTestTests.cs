/*
 * Checks which view takes a press and when a press becomes a click. Fixture builds a host with a
 * 200×80 button named "ok", covered by a label, and a list that records clicks. Tests add covers,
 * groups or other buttons to the same root, send pointer input and compare the list, whose order
 * is the order of the clicks.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Views;

public class HitTestTests
{
    private static (HeadlessHost Host, Button Button, List<string> Clicks) Fixture()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var button = host.Root.Add(new Button("ok") { SizeDelta = new Vector2(200, 80) });
        // The stretched label lies over the whole button, so a press on the button meets the label
        // first and has to be passed up to its parent.
        button.Add(new Text("label")).Stretch();
        button.Clicked += () => clicks.Add("ok");
        return (host, button, clicks);
    }

    [Fact]
    public void ClickOnALabelReachesItsButton()
    {
        var (host, _, clicks) = Fixture();

        host.Click("ok/label");

        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void TopmostSiblingTakesTheClick()
    {
        var (host, _, clicks) = Fixture();
        // Added later, the cover lies above "ok" and overlaps it. Clicking "ok" aims at that place
        // on the canvas, not at the view itself.
        var cover = host.Root.Add(new Button("cover") { SizeDelta = new Vector2(300, 300) });
        cover.Clicked += () => clicks.Add("cover");

        host.Click("ok");

        Assert.Equal(["cover"], clicks);
    }

    [Fact]
    public void AnOverlayImageBlocksButAGroupCanLetPointersThrough()
    {
        var (host, _, clicks) = Fixture();
        // A plain image has no click handler, yet it stops the pointer from reaching what lies
        // below until its group turns BlocksRaycasts off.
        var overlay = host.Root.Add(new Image("overlay"));
        overlay.Stretch();

        host.Click("ok");
        Assert.Empty(clicks);

        overlay.CanvasGroup = new CanvasGroup { BlocksRaycasts = false };
        host.Click("ok");
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void NoClickWhenDisabledInactiveOrInANonInteractableGroup()
    {
        var (host, button, clicks) = Fixture();
        var point = button.CanvasRect.Center;

        // Each obstacle is removed before the next is set, so every click has exactly one reason
        // to fail.
        button.Interactable = false;
        host.Click(point);
        button.Interactable = true;
        host.Root.CanvasGroup = new CanvasGroup { Interactable = false };
        host.Click(point);
        host.Root.CanvasGroup = null;
        button.SetActive(false);
        host.Click(point);

        Assert.Empty(clicks);
    }

    [Fact]
    public void ReleasingOutsideOrDraggingCancelsTheClick()
    {
        var (host, button, clicks) = Fixture();
        var centre = button.CanvasRect.Center;

        host.PointerDown(centre);
        // The button is 80 high, so a point 300 above its centre is well outside when the pointer
        // is released.
        host.PointerMove(centre + new Vector2(0, 300));
        host.PointerUp();

        Assert.Empty(clicks);
    }

    [Fact]
    public void ClippedContentCannotBeHitOutsideItsViewport()
    {
        var host = new HeadlessHost();
        var scroll = host.Root.Add(new ScrollView("list") { SizeDelta = new Vector2(400, 200) });
        scroll.Content.SizeDelta = new Vector2(0, 1000);
        // The button hangs 600 below the top of the content, while the viewport is only 200 high,
        // so its centre is clipped away.
        var hidden = scroll.Content.Add(new Button("far") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -600) });
        var clicked = false;
        hidden.Clicked += () => clicked = true;

        host.Click(hidden.CanvasRect.Center);

        Assert.False(clicked);
    }

    [Fact]
    public void TwoFingersPressTwoButtonsIndependently()
    {
        var (host, _, clicks) = Fixture();
        var other = host.Root.Add(new Button("other") { SizeDelta = new Vector2(200, 80), AnchoredPosition = new Vector2(0, -300) });
        other.Clicked += () => clicks.Add("other");

        // The numbers are touch ids. The fingers lift in the opposite order to their presses, and
        // each release must click the button that its own finger pressed.
        host.TouchDown("ok", 1);
        host.TouchDown("other", 2);
        host.TouchUp(2);
        Assert.Equal(["other"], clicks);
        host.TouchUp(1);

        Assert.Equal(["other", "ok"], clicks);
    }
}
