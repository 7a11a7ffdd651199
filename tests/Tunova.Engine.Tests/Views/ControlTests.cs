/*
 * Checks how a toggle and a button change their look when clicks and presses reach them through
 * the headless host. Each control is given a child image as its visual: the toggle shows or hides
 * its Checkmark, and the button colours its TargetGraphic.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Views;

public class ControlTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsCheckmarkOnlyWhileOn()
    {
        var toggle = host.Root.Add(new Toggle("sound") { SizeDelta = new Vector2(80, 80) });
        toggle.Checkmark = toggle.Add(new Image("check"));
        // Starting in the on state makes the first click switch it off, hence the expected order
        // of false, then true.
        toggle.SetIsOnWithoutNotify(true);
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;

        host.Click("sound");
        Assert.False(host.IsVisible("sound/check"));
        host.Click("sound");

        Assert.Equal([false, true], values);
        Assert.True(host.IsVisible("sound/check"));
    }

    [Fact]
    public void APressedButtonShowsItsPressedColourOnItsTargetUntilReleased()
    {
        var button = host.Root.Add(new Button("play") { SizeDelta = new Vector2(200, 80) });
        var face = button.Add(new Image("face"));
        button.TargetGraphic = face;
        button.PressedColor = Color.Red;

        host.PointerDown(button.CanvasRect.Center);
        // The colour fades over FadeDuration, so the end colour can be checked only after that
        // much frame time.
        host.StepSeconds(button.FadeDuration);
        Assert.Equal(Color.Red, host.ColorOf("play/face"));

        host.PointerUp();
        host.StepSeconds(button.FadeDuration);
        Assert.Equal(Color.White, host.ColorOf("play/face"));
    }
}
