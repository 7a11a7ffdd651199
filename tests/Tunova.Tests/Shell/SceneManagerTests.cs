/*
 * Checks how the scene manager loads, keeps, reloads and goes back between screens, and how the
 * bars, popups, wipe and safe area follow. Loading a screen closes the current one, starts the new
 * one and keeps the one left behind as a hidden child, which LoadBack shows again. Loads take
 * effect during the call, while frame counts, bars and the wipe need Step. The tests compare
 * instances to tell a kept screen from a rebuilt one, and read the shared journal for the order of
 * steps.
 */
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI;

namespace Tunova.Tests.Shell;

public sealed class SceneManagerTests
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test, so no test inherits
    /// the services of another.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    private const string HOME = "scene/home2";
    private const string PLAY = "scene/play";

    /// <summary>
    /// The two screens are opposites in their flags: home shows both bars and plays music, play
    /// does neither. The bar tests rely on that contrast.
    /// </summary>
    private static ShellHarness WithHomeAndPlay() => new((r, j) =>
    {
        ShellHarness.Screen(r, j, HOME, SceneFlags.PlayBGM | SceneFlags.ShowStatusBar | SceneFlags.ShowMenuBar);
        ShellHarness.Screen(r, j, PLAY, SceneFlags.None);
    });

    [Fact]
    public void ReloadRebuildsTheScreenAndKeepsTheScreenBehindIt()
    {
        var shell = WithHomeAndPlay();
        shell.Load(HOME);
        shell.Load(PLAY);
        var firstPlay = shell.Current;

        // Loading the current path again rebuilds it: play is closed and started anew, while the
        // home screen kept behind it is not touched.
        shell.Load(PLAY);

        Assert.Equal(["start initiated", "start closed", "home2 initiated", "home2 closed", "play initiated", "play closed", "play initiated"], shell.Journal);
        Assert.NotSame(firstPlay, shell.Current);
        Assert.True(firstPlay!.IsDestroyed);
        // The kept screen is still a child of the manager and can be found by name; it is only
        // inactive.
        var kept = shell.Manager.Find("home2");
        Assert.NotNull(kept);
        Assert.False(kept.ActiveSelf);

        // The reload left the previous path alone: going back lands on home, not on play.
        shell.Manager.LoadBack();
        Assert.Equal(HOME, shell.Manager.CurrentPath);
        Assert.Same(kept, shell.Current);
    }

    [Fact]
    public void LoadBackShowsTheKeptScreenAsItWasLeft()
    {
        var shell = WithHomeAndPlay();
        shell.Load(HOME, new() { ["tab"] = "top" });
        var home = (ProbeScene)shell.Current!;
        shell.Step(5);

        // Leaving home runs its Closed step even though the instance is kept, so Closed means
        // "left" and not "destroyed".
        shell.Load(PLAY);
        var play = shell.Current!;
        shell.Step(10);
        // Home had 5 frames when it was left, and the 10 frames spent on play add none, because a
        // kept screen gets no EnterFrame. The one frame after going back makes 6.
        Assert.Equal(5, home.Frames);
        Assert.False(home.ActiveInHierarchy);

        shell.Manager.LoadBack();
        shell.Step();

        Assert.Same(home, shell.Current);
        Assert.True(home.ActiveInHierarchy);
        Assert.Equal(6, home.Frames);
        Assert.True(play.IsDestroyed);
        // Neither a second start for home nor a close for the play screen.
        Assert.Equal(["start initiated", "start closed", "home2 initiated", "home2 closed", "play initiated"], shell.Journal);
        Assert.Equal(HOME, shell.Manager.CurrentPath);
        Assert.True(home.Args!.TryGet<string>("tab", out var tab));
        Assert.Equal("top", tab);
    }

    [Fact]
    public void OnlyOneScreenIsKeptAndItIsNeverClosedTwice()
    {
        var shell = new ShellHarness((r, j) =>
        {
            ShellHarness.Screen(r, j, HOME);
            ShellHarness.Screen(r, j, PLAY);
            ShellHarness.Screen(r, j, "scene/tracks2");
        });
        shell.Load(HOME);
        var home = shell.Current!;
        shell.Load(PLAY);

        // Play now becomes the kept screen, which pushes out home, the one kept until here.
        shell.Load("scene/tracks2");

        Assert.True(home.IsDestroyed);
        // Home was closed when play was loaded; being destroyed now must not run Closed a second
        // time.
        Assert.Single(shell.Journal, line => line == "home2 closed");
        Assert.Equal(["play", "tracks2"], shell.Manager.Children.Select(c => c.Name));
    }

    [Fact]
    public void LoadBackWithoutAKeptScreenIsLoggedAndChangesNothing()
    {
        // Only the start screen has been loaded, so there is nothing behind it to go back to.
        var shell = new ShellHarness();
        var start = shell.Current;

        shell.Manager.LoadBack();

        Assert.Same(start, shell.Current);
        Assert.False(start!.IsDestroyed);
        Assert.Contains("asserted (SceneNotFound) : LoadBack without a kept screen", shell.Log);
    }

    [Fact]
    public void MissingTemplatesAreLoggedAndChangeNothing()
    {
        var shell = new ShellHarness();
        var start = shell.Current;

        shell.Load("scene/nowhere");
        var popup = PopupManager.Show<Popup>("popup/nowhere");
        shell.Step();

        Assert.Same(start, shell.Current);
        Assert.True(start!.ActiveInHierarchy);
        Assert.Equal(ShellHarness.START, shell.Manager.CurrentPath);
        // No "start closed" is written: a missing template is noticed before the current screen is
        // closed, so a failed load costs nothing.
        Assert.Equal(["start initiated"], shell.Journal);
        // Show gives null for a missing template instead of throwing, so callers have to check the
        // result.
        Assert.Null(popup);
        Assert.Equal(0, PopupManager.Count());
        Assert.Equal(["asserted (SceneNotFound) : scene/nowhere", "asserted (SceneNotFound) : popup/nowhere"], shell.Log);
    }

    [Theory]
    [InlineData("Initiated")]
    [InlineData("EnterFrame")]
    [InlineData("Closed")]
    public void AnErrorInAScreenStepIsLoggedAndTheAppGoesOn(string step)
    {
        var shell = new ShellHarness((r, j) =>
        {
            r.Register<Scene>("scene/faulty", () => new ProbeScene("faulty", j) { FailIn = step });
            ShellHarness.Screen(r, j, HOME);
        });

        shell.Load("scene/faulty");
        // Just one frame is run on the faulty screen, so the EnterFrame row throws once. The
        // Initiated row throws in the load above, and the Closed row in the load of home below.
        shell.Step();
        shell.Load(HOME);
        shell.Step();

        var line = Assert.Single(shell.Log, l => l.StartsWith("asserted (ExceptionOccured) : ", StringComparison.Ordinal));
        // Only the start is compared, because the text of an exception goes on with its stack
        // trace.
        Assert.StartsWith($"asserted (ExceptionOccured) : Exception occured from {step} : System.InvalidOperationException: faulty fails in {step}", line);
        Assert.Equal(HOME, shell.Manager.CurrentPath);
        Assert.Equal("home2", shell.Current!.Name);
        // Home gets its frame as usual, so the error did not stop the frame loop.
        Assert.Equal(1, ((ProbeScene)shell.Current).Frames);
    }

    [Fact]
    public void AFailedStartLeavesTheScreenCurrentButThePathsOnTheOneBefore()
    {
        var shell = new ShellHarness((r, j) => r.Register<Scene>("scene/faulty", () => new ProbeScene("faulty", j) { FailIn = "Initiated" }));

        shell.Load("scene/faulty");

        Assert.Equal("faulty", shell.Current!.Name);
        // The new screen is already current when Initiated runs, but the path is updated only
        // after that step succeeds. After a failure the two therefore disagree.
        Assert.Equal(ShellHarness.START, shell.Manager.CurrentPath);
    }

    [Fact]
    public void TheBarsFollowTheScreenFlagsAndInsetTheScreenArea()
    {
        var shell = WithHomeAndPlay();
        // The full panel is measured before the bars appear, as the reference for both the inset
        // area and the full one.
        var canvas = shell.Host.RectOf("Panel");

        shell.Load(HOME);
        shell.Step();
        Assert.True(shell.Host.IsVisible("Panel/MenuBar/StatusBar"));
        Assert.True(shell.Host.IsVisible("Panel/MenuBar/Menu"));
        var area = shell.Host.RectOf("Panel/SceneManager");
        // Y grows upwards, so the status bar is taken off YMax at the top and the menu bar is
        // added to Y at the bottom.
        Assert.Equal(canvas.YMax - MenuBar.STATUS_BAR_HEIGHT, area.YMax, 3);
        Assert.Equal(canvas.Y + MenuBar.MENU_BAR_HEIGHT, area.Y, 3);
        Assert.Equal(area, shell.Host.RectOf("Panel/SceneManager/home2"));

        shell.Load(PLAY);
        shell.Step();
        Assert.False(shell.Host.IsVisible("Panel/MenuBar/StatusBar"));
        Assert.False(shell.Host.IsVisible("Panel/MenuBar/Menu"));
        Assert.Equal(canvas, shell.Host.RectOf("Panel/SceneManager"));
    }

    [Fact]
    public void AScreenThatChangesItsFlagsIsFollowedOnTheNextFrame()
    {
        // The factory captures this variable, not its value, so assigning it later changes what
        // the running screen reports.
        var flags = SceneFlags.PlayBGM;
        var shell = new ShellHarness((r, j) => r.Register<Scene>("scene/myprofile", () => new FlagScene(() => flags)));
        shell.Load("scene/myprofile");
        shell.Step();
        Assert.False(shell.Host.IsVisible("Panel/MenuBar/Menu"));

        flags = SceneFlags.PlayBGM | SceneFlags.ShowMenuBar;
        // No load happens in between: the manager reads the flags of the current screen again
        // while frames run.
        shell.Step();

        Assert.True(shell.Host.IsVisible("Panel/MenuBar/Menu"));
        Assert.False(shell.Host.IsVisible("Panel/MenuBar/StatusBar"));
    }

    [Fact]
    public void APopupThatHidesTheStatusBarHidesItOnlyWhileItIsTopmost()
    {
        var shell = WithHomeAndPlay();
        shell.Resources.Register<Popup>("popup/track2", () => new ProbePopup("track", shell.Journal, hides: true));
        shell.Resources.Register<Popup>("popup/plain", () => new ProbePopup("plain", shell.Journal));
        shell.Load(HOME);
        shell.Step();

        var track = PopupManager.Show<ProbePopup>("popup/track2")!;
        shell.Step();
        Assert.False(shell.Host.IsVisible("Panel/MenuBar/StatusBar"));
        // With the status bar hidden, the screen area reaches up to the top edge of the panel
        // again.
        Assert.Equal(shell.Host.RectOf("Panel").YMax, shell.Host.RectOf("Panel/SceneManager").YMax, 3);

        var plain = PopupManager.Show<ProbePopup>("popup/plain")!;
        shell.Step();
        // The track popup is still open below, but only the topmost popup decides, and the plain
        // one does not hide the bar.
        Assert.True(shell.Host.IsVisible("Panel/MenuBar/StatusBar"));

        plain.Close();
        shell.Step(2);
        Assert.False(shell.Host.IsVisible("Panel/MenuBar/StatusBar"));

        track.Close();
        shell.Step(2);
        Assert.True(shell.Host.IsVisible("Panel/MenuBar/StatusBar"));
        Assert.Equal(shell.Host.RectOf("Panel").YMax - MenuBar.STATUS_BAR_HEIGHT, shell.Host.RectOf("Panel/SceneManager").YMax, 3);
    }

    [Fact]
    public void ShowRadialRunsItsActionOnceTheWipeHasClosed()
    {
        var shell = new ShellHarness();
        var runs = 0;
        var wipe = shell.Host.Get<Image>("Radial");

        SceneManager.ShowRadial(() => runs++);
        shell.Step(29);
        Assert.Equal(0, runs);
        // The wipe closes in 30 frames, so after 29 its value is 29/30, about 0.967, and the
        // action is still waiting.
        Assert.Equal(29 / 30f, wipe.Material!.GetFloat("_Value"), 3);

        shell.Step();
        Assert.Equal(1, runs);
        Assert.Equal(1f, wipe.Material!.GetFloat("_Value"));

        // Already closed: the next action runs on the very next frame.
        SceneManager.ShowRadial(() => runs += 10);
        shell.Step();
        Assert.Equal(11, runs);

        SceneManager.HideRadial();
        shell.Step(30);
        Assert.Equal(0f, wipe.Material!.GetFloat("_Value"));
        Assert.False(wipe.ActiveSelf);
        // Opening the wipe again must not repeat an action that has already run.
        Assert.Equal(11, runs);
    }

    [Fact]
    public void ResetNotchInsetsThePanelByTheSafeArea()
    {
        var shell = new ShellHarness();
        // Leaves 45 free at the bottom and 30 at the top of a screen 960 high; the sides are not
        // inset.
        shell.Host.Backend.SafeArea = new Engine.Rect(0, 45, 540, 960 - 45 - 30);

        SceneManager.ResetNotch();
        shell.Step();

        var panel = shell.Host.Get("Panel");
        // Screen pixels become canvas units by the factor 720/540: 45 at the bottom gives 60, and
        // 30 at the top gives 40, negative because OffsetMax moves inwards.
        Assert.Equal(720f / 540 * 45, panel.OffsetMin.Y, 3);
        Assert.Equal(-720f / 540 * 30, panel.OffsetMax.Y, 3);
        Assert.Equal(0, panel.OffsetMin.X);
        Assert.Equal(0, panel.OffsetMax.X);
    }

    [Fact]
    public void RefreshRebuildsTheCurrentScreenWithItsArguments()
    {
        var shell = WithHomeAndPlay();
        var args = new Dictionary<string, object?> { ["tab"] = "new" };
        shell.Load(HOME, args);
        var before = shell.Current;

        SceneManager.Refresh();

        var after = (ProbeScene)shell.Current!;
        Assert.NotSame(before, after);
        // Refresh passes on the very same dictionary, so the rebuilt screen sees the arguments of
        // the first load.
        Assert.Same(args, after.Args!.Args);
    }

    [Fact]
    public void GlobalPlayClosesEveryPopupAndLoadsThePlayScreenWithItsArguments()
    {
        var shell = WithHomeAndPlay();
        // Counts the alerts' callbacks. It has to stay 0, because closing the popups for a new
        // game is not the same as the player answering them.
        var closed = 0;
        shell.Load(HOME);
        SceneManager.ShowAlert("one", () => closed++);
        SceneManager.ShowAlert("two", () => closed++);

        Global.Play(42L, 2, fromArtist: true, showad: false, rewardad: true);

        Assert.Equal(0, PopupManager.Count());
        Assert.Equal(0, closed);
        Assert.Equal(PLAY, shell.Manager.CurrentPath);
        var args = ((ProbeScene)shell.Current!).Args!;
        // TryGet is asked for the type that was passed in, so the track id is read as a long and
        // the difficulty as an int.
        Assert.True(args.TryGet<long>("track_id", out var track) && track == 42);
        Assert.True(args.TryGet<int>("difficulty", out var difficulty) && difficulty == 2);
        Assert.True(args.TryGet<bool>("from_artist", out var fromArtist) && fromArtist);
        // Checks that the key is present and holds false, so an argument that was left out would
        // fail here.
        Assert.True(args.TryGet<bool>("show_ad", out var showAd) && !showAd);
        Assert.True(args.TryGet<bool>("reward_ad", out var rewardAd) && rewardAd);
    }

    /// <summary>
    /// Asks the delegate at each read, unlike ProbeScene, whose flags are fixed when it is built.
    /// The steps stay empty because only the flags matter to its test.
    /// </summary>
    private sealed class FlagScene(Func<SceneFlags> flags) : Scene("flags")
    {
        public override SceneFlags Flags => flags();

        protected override void Initiated(SceneArguments args)
        {
        }

        protected override void EnterFrame(float elapsedTime)
        {
        }

        protected override void Closed()
        {
        }
    }
}
