/*
 * Checks small controls one at a time on a headless host: selection, toggle, tag box and the
 * highlighted nickname outline. Each test builds its own host, adds the control to the root,
 * changes a value or clicks, and reads the view's state back. Only the outline test has to step
 * the host, since its colour follows the engine clock.
 */
using R3;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;
using Tunova.Tests.Shell;
using Tunova.UI.Controls;

namespace Tunova.Tests.Controls;

public sealed class ControlTests
{
    private readonly GameServices services = new GameServices().Use();

    [Fact]
    public void ATabShowsItsSelectionAndGivesTheLabelItsColourBack()
    {
        var host = new HeadlessHost();
        var tab = host.Root.Add(new ControlSelectable("Tab") { LabelColorSelected = Color.Red });
        var underline = tab.Add(new Image("Underline"));
        // The grey is set before the label is handed to the tab, so it is the colour the tab must
        // restore when the selection ends.
        var label = tab.Add(new Text("Text") { Color = Color.FromHex(0x808080) });
        tab.SelectedObject = underline;
        tab.Label = label;

        tab.Selected.Value = true;
        Assert.True(underline.ActiveSelf);
        Assert.Equal(Color.Red, label.Color);

        tab.Selected.Value = false;
        Assert.False(underline.ActiveSelf);
        Assert.Equal(Color.FromHex(0x808080), label.Color);
    }

    [Fact]
    public void AToggleFlipsOnClickAndShowsTheSpriteOfItsValue()
    {
        var host = new HeadlessHost();
        var on = SpriteFactory.Circle(8, Color.White);
        var off = SpriteFactory.Ring(8, 2, Color.White);
        var toggle = host.Root.Add(new ControlToggle("Toggle") { ToggleOn = on, ToggleOff = off });
        toggle.Value.Value = false;
        var seen = new List<bool>();
        // Subscribing delivers the current value at once, so the list starts with the false set
        // just above. The two clicks add true and false.
        toggle.Value.Subscribe(seen.Add);

        host.Click("Toggle");
        Assert.True(toggle.Value.Value);
        Assert.Same(on, toggle.Sprite);

        host.Click("Toggle");
        Assert.Same(off, toggle.Sprite);
        Assert.Equal([false, true, false], seen);
    }

    /// <summary>
    /// Widths are measured from real glyphs, so the host needs a font.
    /// </summary>
    [FontFact]
    public void ATagBoxIsItsTextWidePlusPaddingAndNeverNarrowerThanTheMinimum()
    {
        var host = new HeadlessHost(font: ShellFonts.Font);
        var tag = host.Root.Add(new TagBox("Tag"));

        // Two letters plus padding come out below the minimum, so MIN_WIDTH wins. The longer text
        // below first proves that it exceeds the minimum, and then that its width is used.
        tag.Value = "Hi";
        Assert.Equal(TagBox.MIN_WIDTH, tag.SizeDelta.X);

        tag.Value = "Electronic dance music";
        Assert.True(tag.Label.PreferredWidth + TagBox.PADDING > TagBox.MIN_WIDTH);
        Assert.Equal(tag.Label.PreferredWidth + TagBox.PADDING, tag.SizeDelta.X, 3);
        Assert.Equal("Electronic dance music", tag.Value);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.25)]
    [InlineData(1.0)]
    public void TheRainbowOutlineCyclesWithTheEngineTime(double time)
    {
        // The angle is four times the time, and each channel runs a third of a turn ahead of the
        // one before. At time 0 that gives red 0.5, green about 0.933 and blue about 0.067.
        var t = (float)(4 * time);
        var expected = new Color(0.5f * MathF.Sin(t) + 0.5f, 0.5f * MathF.Sin(t + 2 * MathF.PI / 3) + 0.5f, 0.5f * MathF.Sin(t + 4 * MathF.PI / 3) + 0.5f);

        var actual = ControlNicknameTextBox.RainbowAt(time);

        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(1, actual.A);
    }

    [Fact]
    public void TheNicknameOutlineIsOnOnlyWhileHighlightedAndFollowsTheClock()
    {
        var host = new HeadlessHost();
        var nickname = host.Root.Add(new ControlNicknameTextBox("Nickname") { Value = "me" });
        host.Step();
        Assert.Null(nickname.OutlineColor);

        nickname.Highlight.Value = true;
        host.Step(10);

        // The expected colour is computed from the clock's own time, so the check holds whatever
        // the length of a step.
        Assert.Equal(ControlNicknameTextBox.RainbowAt(host.Loop.Clock.Time), nickname.OutlineColor);

        nickname.Highlight.Value = false;
        host.Step();
        Assert.Null(nickname.OutlineColor);
    }
}
