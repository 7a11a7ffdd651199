/*
 * Checks that a button's NormalColor reaches the screen without a press or any other state change.
 * The colour is read from the draw list, so a test has to step the host after a change before it
 * looks.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Fixes;

public class ButtonNormalColorTests
{
    private static readonly Color TEAL = new(0.1f, 0.6f, 0.5f, 1f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with an empty
    /// root.
    /// </summary>
    private readonly HeadlessHost host = new();

    [Fact]
    public void AButtonLooksTheSameBeforeItsFirstPressAsAfterIt()
    {
        var button = host.Root.Add(new Button("play") { SizeDelta = new Vector2(200, 80), NormalColor = TEAL });

        host.Step();
        var before = DrawnColor();
        host.Click("play");
        host.Step();

        Assert.Equal(TEAL, before);
        Assert.Equal(TEAL, DrawnColor());
        Assert.Equal(TEAL, button.StateTint);
    }

    [Fact]
    public void ANormalColourSetLaterShowsAtOnce()
    {
        var button = host.Root.Add(new Button("play") { SizeDelta = new Vector2(200, 80) });
        // This frame draws the button in its default colour first, so the later change has to
        // replace a colour already shown.
        host.Step();

        button.NormalColor = TEAL;
        host.Step();

        Assert.Equal(TEAL, DrawnColor());
    }

    [Fact]
    public void AButtonWithAnotherTargetLeavesItsOwnImageUntinted()
    {
        var button = host.Root.Add(new Button("play") { SizeDelta = new Vector2(200, 80), NormalColor = TEAL });
        button.TargetGraphic = button.Add(new Image("face"));

        // The tint belongs to the target graphic, so the button's own stays white although
        // NormalColor is set.
        Assert.Equal(Color.White, button.StateTint);
    }

    // The button is the only thing drawn: its first vertex carries its colour.
    private Color DrawnColor() => host.Loop.DrawList.Vertices[0].Color;
}
