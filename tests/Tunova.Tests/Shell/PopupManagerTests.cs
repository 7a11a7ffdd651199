/*
 * Checks how popups are stacked, closed and reached by the back key, and how the blinder view
 * moves with them. Popups are opened through the static PopupManager calls, while the instance at
 * shell.App.PopupManager is read for the order of its children, in which the last one is the
 * topmost. Closing happens in two stages: the popup is marked closed at once, and its view goes
 * away when frames are stepped, so the tests call Step before they look at what is left.
 */
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI;

namespace Tunova.Tests.Shell;

public sealed class PopupManagerTests
{
    private readonly GameServices services = new GameServices().Use();

    private static ShellHarness WithPopups() => new((r, j) =>
    {
        r.Register<Popup>("popup/lower", () => new ProbePopup("lower", j));
        r.Register<Popup>("popup/upper", () => new ProbePopup("upper", j));
    });

    [Fact]
    public void ShowRunsTheCreationStepBeforeTheOpenersSetup()
    {
        var shell = WithPopups();

        // Show runs the popup's own Show before it returns, so whatever the opener sets on the
        // returned popup comes second.
        var popup = PopupManager.Show<ProbePopup>("popup/lower")!;
        popup.Setup();

        Assert.Equal(["start initiated", "lower show", "lower setup"], shell.Journal);
        Assert.Same(popup, shell.App.PopupManager.GetChild(shell.App.PopupManager.ChildCount - 1));
        Assert.True(PopupManager.Contains<ProbePopup>());
        Assert.False(PopupManager.Contains<PopupAlert>());
    }

    [Fact]
    public void TheBackKeyReachesOnlyTheTopmostPopupWithTheBlinderBetweenThem()
    {
        var shell = WithPopups();
        var lower = PopupManager.Show<ProbePopup>("popup/lower")!;
        var upper = PopupManager.Show<ProbePopup>("popup/upper")!;
        shell.Step();
        var root = shell.App.PopupManager;

        // The blinder sits directly under the topmost popup, so it covers the lower popup as well
        // as the screen.
        Assert.Equal([lower, root.Blinder, upper], root.Children);
        Assert.True(root.Blinder.ActiveSelf);
        Assert.Equal(upper.InstanceId, PopupManager.LastID);

        shell.PressBack();
        // The upper popup closes itself on this key, yet the journal has no "lower escape": one
        // press does not travel on to the popup that becomes topmost.
        Assert.Equal(["start initiated", "lower show", "upper show", "upper escape"], shell.Journal);
        Assert.True(upper.IsClosed);
        Assert.False(lower.IsClosed);

        shell.Step(2);
        Assert.True(upper.IsDestroyed);
        Assert.Equal([root.Blinder, lower], root.Children);
        // Count leaves the blinder out: the root still has two children here, but only one popup.
        Assert.Equal(1, PopupManager.Count());
        Assert.Equal(lower.InstanceId, PopupManager.LastID);

        lower.Close();
        shell.Step(2);
        Assert.Equal(0, PopupManager.Count());
        Assert.False(root.Blinder.ActiveSelf);
        // With no popup open, LastID is -1 rather than the id of the last one closed.
        Assert.Equal(-1, PopupManager.LastID);
    }

    [Fact]
    public void APopupOpenedByTheBackKeyIsNotClosedByThatSameKey()
    {
        var shell = new ShellHarness((r, j) => r.Register<Scene>("scene/home2", () => new ProbeScene("home2", j)
        {
            OnFrame = scene =>
            {
                // The Count check keeps the second back press from opening another question while
                // the first is still up.
                if (scene.Root!.Loop.Input.Frame.BackPressed && PopupManager.Count() == 0)
                {
                    SceneManager.ShowYesno("quit?", null);
                }
            },
        }));
        shell.Load("scene/home2");

        shell.PressBack();
        // The extra frame gives a press that was wrongly kept the chance to reach the new popup
        // before it is checked.
        shell.Step();

        var question = Assert.IsType<PopupYesNo>(shell.App.PopupManager.GetChild(shell.App.PopupManager.ChildCount - 1));
        Assert.False(question.IsClosed);

        shell.PressBack();
        shell.Step();
        Assert.True(question.IsDestroyed);
        Assert.Equal(0, PopupManager.Count());
    }

    [Fact]
    public void CloseEndsTheSubscriptionsAtOnceAndTheViewOnTheNextFrame()
    {
        var shell = WithPopups();
        var popup = PopupManager.Show<ProbePopup>("popup/lower")!;
        var disposed = false;
        // Stands for a subscription owned by the popup; disposing it flips the flag, which shows
        // the moment the subscriptions end.
        popup.CompositeDisposable.Add(R3.Disposable.Create(() => disposed = true));

        popup.Close();
        Assert.True(disposed);
        Assert.False(popup.IsDestroyed);

        shell.Step();
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void ThePopupsCoverTheScreensAndTheBlinderCatchesTheirClicks()
    {
        var clicks = 0;
        var shell = new ShellHarness((r, j) => r.Register<Scene>("scene/home2", () =>
        {
            var scene = new ProbeScene("home2", j);
            // In a corner, clear of the alert's card: only the blinder lies over it.
            var button = scene.Add(new Button("Button")).Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(20, 20), new(80, 80));
            button.Clicked += () => clicks++;
            return scene;
        }));
        shell.Load("scene/home2");
        shell.Host.Click("Panel/SceneManager/home2/Button");
        // The first click proves that the path and the handler work, so the unchanged count after
        // the alert can only mean that the click was caught.
        Assert.Equal(1, clicks);

        SceneManager.ShowAlert("hello", null);
        shell.Step();
        shell.Host.Click("Panel/SceneManager/home2/Button");

        Assert.Equal(1, clicks);
    }
}
