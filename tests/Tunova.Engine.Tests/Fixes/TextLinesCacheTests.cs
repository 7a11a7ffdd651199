using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Fixes;

public class TextLinesCacheTests
{
    // Block letters advance 6 units at size 10 on any machine.
    private readonly HeadlessHost host = new(font: new Font([new BuiltinFace()]));

    [Fact]
    public void MovingATextKeepsItsLinesAndStillDrawsThemWhereItNowIs()
    {
        var list = host.Root.Add(new View("list"));
        var label = list.Add(new Text("label") { Value = "AB CD", FontSize = 10, SizeDelta = new Vector2(40, 30) });
        host.Step();
        var lines = label.GetLayout();
        var x = host.Loop.DrawList.Vertices[0].Position.X;

        // 40 units are 30 whole pixels of the 540-pixel window, so the glyphs' pixel snapping keeps the distance.
        list.AnchoredPosition = new Vector2(40, 0);
        host.Step();

        Assert.Same(lines, label.GetLayout());
        Assert.Equal(x + 40, host.Loop.DrawList.Vertices[0].Position.X, 3);
    }

    [Fact]
    public void ANarrowerTextWrapsItsLinesAgain()
    {
        var label = host.Root.Add(new Text("label") { Value = "AB CD", FontSize = 10, SizeDelta = new Vector2(40, 30) });
        Assert.Single(label.GetLayout()!.Lines);

        label.SizeDelta = new Vector2(20, 30);

        Assert.Equal(2, label.GetLayout()!.Lines.Count);
    }
}
