/*
 * Checks how a scroll view nested in another one shares drags and wheel turns with it. The
 * constructor builds a tall vertical page, Row places a sideways scroll view with four pages
 * inside it, and the tests then send input to the inner view and compare how far each content has
 * moved. xUnit creates a new instance for each test, so host and page start fresh every time.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;
using Tunova.UI.Extend;

namespace Tunova.Tests.Controls;

/// <summary>A sideways row inside a page: drags along the row's own axis move it, the others move the page.</summary>
public sealed class ExtendScrollViewTests
{
    private readonly HeadlessHost host = new();
    private readonly ScrollView page;

    public ExtendScrollViewTests()
    {
        page = host.Root.Add(new ScrollView("page") { SizeDelta = new Vector2(720, 800), Inertia = false });
        // Content of 2000 in a view of 800 leaves 1200 units of travel, so the drags below do not
        // reach the end. With inertia off, the content stays where the drag left it.
        page.Content.SizeDelta = new Vector2(0, 2000);
    }

    [Fact]
    public void AVerticalDragOnASidewaysRowScrollsThePageAndASidewaysOneTheRow()
    {
        var row = Row(new UIExtendScrollView("row") { Horizontal = true, Vertical = false, Inertia = false });
        host.Step();

        host.Drag("page/Content/row", new Vector2(0, 200));
        host.Step();
        Assert.Equal(200f, page.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, row.Content.AnchoredPosition.X, 1);

        host.Drag("page/Content/row", new Vector2(-200, 0));
        host.Step();
        Assert.Equal(-200f, row.Content.AnchoredPosition.X, 1);
        Assert.Equal(200f, page.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TheWheelOverASidewaysRowScrollsThePage()
    {
        Row(new UIExtendScrollView("row") { Horizontal = true, Vertical = false });
        host.Step();

        host.Scroll("page/Content/row", -2);

        // A turn of -2 notches moves the content by plus two wheel distances, since a growing Y
        // reveals what lies lower.
        Assert.Equal(2 * host.Loop.Config.WheelScrollDistance, page.Content.AnchoredPosition.Y, 1);
    }

    [Theory]
    // drag in units, page reached
    [InlineData(-200f, 1)]
    [InlineData(-100f, 0)]
    [InlineData(200f, 0)]
    public void ACarouselTurnsOnePageForADragPast150AndSettlesOnIt(float dx, int expected)
    {
        var carousel = Row(new UIExtendScrollViewFit("carousel"));
        host.Step();

        host.Drag("page/Content/carousel", new Vector2(dx, 0));
        // The steps give the carousel time to settle. A drag of -100 is too short and returns to
        // page 0, and 200 to the right has no earlier page to turn to.
        host.Step(120);

        Assert.Equal(expected, carousel.Index);
        // Four pages have three gaps between them, so page 1 rests at a normalized position of
        // 1/3.
        Assert.Equal(expected / 3f, carousel.HorizontalNormalizedPosition, 2);
    }

    private T Row<T>(T row) where T : ScrollView
    {
        page.Content.Add(row);
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0.5f, 1);
        row.AnchoredPosition = new Vector2(0, -100);
        row.SizeDelta = new Vector2(720, 300);
        row.Content.AnchorMin = Vector2.Zero;
        row.Content.AnchorMax = new Vector2(0, 1);
        row.Content.Pivot = new Vector2(0, 1);
        // The content is 2880 wide in a 720 view, which leaves 2160 of sideways travel. Its height
        // comes from the stretched vertical anchors, hence the 0.
        row.Content.SizeDelta = new Vector2(4 * 720, 0);
        for (var i = 0; i < 4; i++)
        {
            row.Content.Add(new View("Page" + i)).SizeDelta = new Vector2(720, 300);
        }
        return row;
    }
}
