/*
 * Checks how views get their canvas rectangles, how window sizes map to the canvas, and how the
 * view tree handles paths, order, activity and destruction. Canvas coordinates start at the lower
 * left with y pointing up, and a default host has a 720×1280 canvas. CanvasRect reflects a changed
 * view property at once, without a step, whereas the resize test steps the host after changing the
 * window size.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Views;

public class LayoutTests
{
    /// <summary>
    /// The size is the anchor span times the parent's size, plus sizeDelta. The pivot point lies at
    /// the same fraction between the anchors, moved by anchoredPosition. In the first row it is at
    /// (360, 640), so the corner is 360 - 50 = 310 and 640 - 25 = 615. In the last row the width is
    /// 0.5 × 720 = 360, and x is 0.25 × 720 + 5 = 185.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => canvas rect in a 720×1280 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 310, 615, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, 610, 1210, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 720, 1280)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -40, -80, 20, 40, 680, 1200)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 0, 0, 120, 0, 1160, 720, 120)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 0f, 5, 0, 0, 0, 185, 0, 360, 640)]
    public void PlacesByAnchorsPivotAndOffsets(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var host = new HeadlessHost();
        var view = host.Root.Add(new View("v")
        {
            AnchorMin = new Vector2(aMinX, aMinY),
            AnchorMax = new Vector2(aMaxX, aMaxY),
            Pivot = new Vector2(pivotX, pivotY),
            AnchoredPosition = new Vector2(posX, posY),
            SizeDelta = new Vector2(sizeX, sizeY),
        });

        Assert.Equal(new Rect(x, y, w, h), view.CanvasRect);
    }

    /// <summary>
    /// The width is fixed at 720 and the height scales with it: a 600×1300 window gives 1300 × 720
    /// / 600 = 1560.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280)]
    [InlineData(1080, 1920, 1280)]
    [InlineData(600, 1300, 1560)]
    public void CanvasIs720WideAndFollowsTheWindowAspect(int width, int height, float canvasHeight)
    {
        var host = new HeadlessHost(width: width, height: height);

        Assert.Equal(new Rect(0, 0, 720, canvasHeight), host.Root.CanvasRect);
    }

    /// <summary>
    /// The offset is in window pixels. At 1280×720 the canvas height stops at 1080, so one unit is
    /// 2/3 pixel, the canvas is 480 pixels wide, and (1280 - 480) / 2 = 400 is left on each side.
    /// At 540×1400 the height stops at 1600, which takes 1200 pixels and leaves 100 above and
    /// below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 720, 1080, 400, 0)]
    [InlineData(540, 1400, 720, 1600, 0, 100)]
    public void WindowsOutsideTheAspectRangeAreLetterboxed(int width, int height, float canvasWidth, float canvasHeight, float offsetX, float offsetY)
    {
        var viewport = new CanvasViewport(new EngineConfig());

        viewport.Resize(width, height);

        Assert.Equal(new Vector2(canvasWidth, canvasHeight), viewport.CanvasSize);
        Assert.Equal(new Vector2(offsetX, offsetY), viewport.Offset);
        Assert.Equal(new Vector2(canvasWidth / 2, canvasHeight / 2), viewport.PixelToCanvas(new Vector2(width / 2f, height / 2f)));
    }

    [Fact]
    public void OffsetsMoveTheCornersOfAStretchedView()
    {
        var host = new HeadlessHost();
        var view = host.Root.Add(new View("v"));
        view.Stretch();

        // OffsetMin moves the lower-left corner and OffsetMax the upper-right one, so the size
        // becomes 720 - 10 - 30 = 680 by 1280 - 20 - 40 = 1220.
        view.OffsetMin = new Vector2(10, 20);
        view.OffsetMax = new Vector2(-30, -40);

        Assert.Equal(new Rect(10, 20, 680, 1220), view.CanvasRect);
        Assert.Equal(new Vector2(10, 20), view.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), view.OffsetMax);
    }

    [Fact]
    public void ChildFollowsItsParentsMoveAndScale()
    {
        var host = new HeadlessHost();
        var parent = host.Root.Add(new View("p") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(200, 200) });
        var child = parent.Add(new View("c") { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new Vector2(50, 50) });
        Assert.Equal(new Rect(150, 150, 50, 50), child.CanvasRect);

        parent.AnchoredPosition = new Vector2(100, 0);
        // The child's corner at (150, 150) doubles to (300, 300) and then moves by (100, 0), and
        // its size doubles from 50 to 100.
        parent.LocalScale = new Vector2(2, 2);

        // The parent's pivot is its lower-left corner, so it grows up and to the right from (100, 0).
        Assert.Equal(new Rect(400, 300, 100, 100), child.CanvasRect);
    }

    [Fact]
    public void ResizingTheWindowRelaysOutStretchedViews()
    {
        var host = new HeadlessHost();
        var view = host.Root.Add(new View("v"));
        view.Stretch();
        // Running a frame at the old size first means the next one has to replace an existing
        // layout, not just make the first.
        host.Step();

        host.Backend.WindowSize = (600, 1300);
        host.Step();

        Assert.Equal(1560, view.CanvasRect.Height);
    }

    [Fact]
    public void FindWalksNamePaths()
    {
        var host = new HeadlessHost();
        var a = host.Root.Add(new View("a"));
        var b = a.Add(new View("b"));
        var c = b.Add(new View("c"));

        Assert.Same(c, host.Root.Find("a/b/c"));
        // Each name must be a direct child of the one before, so "a/c" does not skip over "b".
        // Path leaves out the root's own name.
        Assert.Null(host.Root.Find("a/c"));
        Assert.Equal("a/b/c", c.Path);
    }

    [Fact]
    public void SiblingOrderAndActiveInHierarchy()
    {
        var host = new HeadlessHost();
        var parent = host.Root.Add(new View("p"));
        var first = parent.Add(new View("1"));
        var second = parent.Add(new View("2"));

        second.SetAsFirstSibling();
        parent.SetActive(false);

        Assert.Equal(0, second.SiblingIndex);
        Assert.Equal(1, first.SiblingIndex);
        // ActiveSelf is the view's own flag and stays true, while ActiveInHierarchy also depends
        // on the parents.
        Assert.True(first.ActiveSelf);
        Assert.False(first.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyRemovesTheSubtreeAndEndsSubscriptions()
    {
        var host = new HeadlessHost();
        var parent = host.Root.Add(new View("p"));
        var child = parent.Add(new View("c"));
        var disposed = false;
        // The disposable belongs to the child, but only the parent is destroyed, so this shows
        // that Destroy reaches down the subtree.
        child.AddDisposable(R3.Disposable.Create(() => disposed = true));

        parent.Destroy();

        Assert.True(child.IsDestroyed);
        Assert.True(disposed);
        Assert.Null(host.Root.Find("p"));
    }
}
