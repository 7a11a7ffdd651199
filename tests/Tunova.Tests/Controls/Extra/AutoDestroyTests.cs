/*
 * Checks that an AutoDestroy view and the image inside it are destroyed during the first host
 * step, leaving the parent card empty and no command in the draw list.
 */
using Tunova.Engine.Headless;
using Tunova.Engine.Views;
using Tunova.UI.Controls;

namespace Tunova.Tests.Controls.Extra;

public sealed class AutoDestroyTests
{
    [Fact]
    public void AnAutoDestroyPartIsGoneWithItsChildrenBeforeItsFirstFrameIsDrawn()
    {
        var host = new HeadlessHost();
        var card = host.Root.Add(new View("card"));
        var guide = card.Add(new AutoDestroy("guide"));
        var sample = guide.Add(new Image("sample"));

        host.Step();

        Assert.True(guide.IsDestroyed);
        Assert.True(sample.IsDestroyed);
        Assert.Empty(card.Children);
        Assert.Empty(host.Loop.DrawList.Commands);
    }
}
