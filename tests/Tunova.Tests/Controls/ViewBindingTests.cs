/*
 * Checks how UIText ties a text view to changing values or to a wording key. A binding listens to
 * values with AddListen and runs its actions when they change, until the view it was made for is
 * destroyed. With a key it shows the localized wording, and it passes colour, size and visibility
 * on to the text.
 */
using Tunova.Engine.Views;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;

namespace Tunova.Tests.Controls;

public sealed class ViewBindingTests
{
    private readonly GameServices services = new GameServices().Use();

    [Fact]
    public void ABoundTextRunsItsActionsOnEveryChangeUntilItsViewIsDestroyed()
    {
        var shell = new ShellHarness();
        var view = shell.Host.Root.Add(new View("Row"));
        var label = view.Add(new Text("Label"));
        var runs = new List<string>();

        var binding = new UIText(view)
            .AddListen(UserConfigs.DropSpeed)
            .AddAction(text => text.Value = $"X {UserConfigs.DropSpeed.Value / 1000f:0.0}")
            .AddAction(_ => runs.Add("second"));
        // The binding was given the row and not the label, so it must have found the text among
        // the row's children.
        Assert.Same(label, binding.Component);
        // Nothing has changed yet, so the action already ran while binding. The default drop speed
        // of 1000 divided by 1000 reads "X 1.0".
        Assert.Equal("X 1.0", label.Value);

        UserConfigs.DropSpeed.Value = 1300;
        Assert.Equal("X 1.3", label.Value);
        // One run comes from binding and one from the change to 1300, and the second action runs
        // along with the first.
        Assert.Equal(["second", "second"], runs);

        // After this the value still changes, but the actions must not run: the text stays at 1.3
        // and the count at 2. A binding that lived on would write to a destroyed view.
        view.Destroy();
        UserConfigs.DropSpeed.Value = 2000;
        Assert.Equal("X 1.3", label.Value);
        Assert.Equal(2, runs.Count);
    }

    [Fact]
    public void ATextBoundToAKeyShowsItsWordingAndPassesItsLookThrough()
    {
        var shell = new ShellHarness();
        var text = shell.Host.Root.Add(new Text("Title"));

        var bound = new UIText(text, "word.home") { Color = Engine.Color.Red, Size = 40 };
        // Made without a key, so the text already in the view must be left alone.
        var unbound = new UIText(shell.Host.Root.Add(new Text("Free") { Value = "as is" }));

        Assert.Equal("word.home", bound.Key);
        Assert.Equal("Home", text.Value);
        Assert.Equal(Engine.Color.Red, text.Color);
        Assert.Equal(40, text.FontSize);
        Assert.Equal("as is", unbound.Value);

        bound.SetActive(false);
        Assert.False(text.ActiveSelf);
    }
}
