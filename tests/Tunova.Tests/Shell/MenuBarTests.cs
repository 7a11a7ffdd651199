/*
 * Checks the menu bar and the status bar by clicking their buttons on the headless shell and
 * reading back the current screen, texts, colours, journal and log. A test builds a ShellHarness
 * with probe screens registered for the paths its buttons need, brings up home and then clicks by
 * view path. The probe screens write into the harness's shared journal, so the order of its lines
 * tells which screens were closed and started.
 */
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI;
using Tunova.UI.Controls;

namespace Tunova.Tests.Shell;

public sealed class MenuBarTests
{
    /// <summary>
    /// Has to run before the test body, and as a field it does: the harness takes its font from
    /// ShellFonts, which keys the copy by GameServices.Current.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    private const SceneFlags ALL = SceneFlags.PlayBGM | SceneFlags.ShowStatusBar | SceneFlags.ShowMenuBar;
    private const string MENU = "Panel/MenuBar/Menu";

    private static ShellHarness WithMenuScreens() => new((r, j) =>
    {
        ShellHarness.Screen(r, j, "scene/home2", ALL);
        ShellHarness.Screen(r, j, "scene/ranking", ALL);
        ShellHarness.Screen(r, j, "scene/search2", ALL);
    });

    [Theory]
    [InlineData("en", false)]
    [InlineData("ko", true)]
    public void TheMailboxIsHiddenInEnglish(string language, bool shown)
    {
        // The language must be stored before the harness is built, because its constructor already
        // starts the app with these settings.
        var stored = new Engine.Preferences.MemoryPreferences();
        stored.SetString("Language", language);
        var shell = new ShellHarness((r, j) => ShellHarness.Screen(r, j, "scene/home2", ALL), stored, "scene/home2");
        shell.Step();

        Assert.Equal(shown, shell.Host.IsVisible("Panel/MenuBar/StatusBar/ButtonMailbox"));
        // An icon, not a blank face.
        Assert.Same(PopupEvent.Icon, ((Image)shell.Host.Get("Panel/MenuBar/StatusBar/ButtonMailbox")).Sprite);
        Assert.True(shell.Host.IsVisible("Panel/MenuBar/StatusBar/ButtonSettings"));
    }

    [Fact]
    public void TheRankingButtonIsHighlightedOnTheRankingScreen()
    {
        var shell = WithMenuScreens();
        shell.Load("scene/home2");
        shell.Step();

        shell.Host.Click($"{MENU}/ButtonDJ");

        Assert.Equal("scene/ranking", shell.Manager.CurrentPath);
        // Going through all five buttons also catches a highlight left behind on home, the screen
        // that was current before the click.
        foreach (var name in new[] { "ButtonHome", "ButtonMusic", "ButtonDJ", "ButtonShop", "ButtonSearch" })
        {
            var active = name == "ButtonDJ";
            Assert.Equal(active, shell.Host.Get<ColorFollow>($"{MENU}/{name}").IsActived);
            Assert.Equal(active ? ShellTheme.ACCENT : ShellTheme.TEXT_DIM, shell.Host.ColorOf($"{MENU}/{name}/Text"));
        }
    }

    [Fact]
    public void MenuButtonsLoadTheirScreenOnlyWhenItIsNotCurrentExceptSearch()
    {
        var shell = WithMenuScreens();
        shell.Load("scene/home2");
        shell.Step();

        // Home is current here, so this click adds no journal line. The second search click does
        // add lines: search2 is closed and started again.
        shell.Host.Click($"{MENU}/ButtonHome");
        shell.Host.Click($"{MENU}/ButtonSearch");
        shell.Host.Click($"{MENU}/ButtonSearch");
        shell.Host.Click($"{MENU}/ButtonHome");

        Assert.Equal(
            ["start initiated", "start closed", "home2 initiated", "home2 closed", "search2 initiated", "search2 closed", "search2 initiated", "search2 closed", "home2 initiated"],
            shell.Journal);
        Assert.Equal(Constants.SFX_PATH_BUTTON, shell.Manager.SfxPlayer!.Clip!.Name);
    }

    [Theory]
    [InlineData("Menu/ButtonMusic", "scene/tracks2")]
    [InlineData("Menu/ButtonShop", "scene/itemshopvyn2")]
    [InlineData("StatusBar/ButtonProfile", "scene/myprofile")]
    [InlineData("StatusBar/ButtonSettings", "popup/options2")]
    [InlineData("StatusBar/ButtonMailbox", "popup/event")]
    public void AButtonWhosePathHasNoTemplateYetLogsItAndTheScreenStays(string button, string path)
    {
        var stored = new Engine.Preferences.MemoryPreferences();
        // Korean shows the mailbox button that English hides, so the mailbox row has a visible
        // button to click.
        stored.SetString("Language", "ko");
        var shell = new ShellHarness((r, j) => ShellHarness.Screen(r, j, "scene/home2", ALL), stored, "scene/home2");
        shell.Step();
        var home = shell.Current;

        shell.Host.Click($"Panel/MenuBar/{button}");

        Assert.Contains($"asserted (SceneNotFound) : {path}", shell.Log);
        // A reload would put a new instance here, so the same object proves that home was neither
        // replaced nor rebuilt.
        Assert.Same(home, shell.Current);
        Assert.Equal(0, PopupManager.Count());
    }

    [Fact]
    public void TheShopOpensOnItsVynTabArgument()
    {
        var shell = new ShellHarness((r, j) =>
        {
            ShellHarness.Screen(r, j, "scene/home2", ALL);
            // With a template under the shop's path the click gets through; without one it would
            // only be logged and home would stay.
            ShellHarness.Screen(r, j, "scene/itemshopvyn2", ALL);
        }, start: "scene/home2");
        shell.Step();

        shell.Host.Click($"{MENU}/ButtonShop");

        var shop = (ProbeScene)shell.Current!;
        Assert.True(shop.Args!.TryGet<int>("menu", out var menu));
        Assert.Equal(1, menu);
    }

    [Fact]
    public void RefreshSetsTheTextsInTheCurrentLanguage()
    {
        // No settings are passed, so the harness starts in English, and the texts are in place
        // before the test steps a frame.
        var shell = new ShellHarness((r, j) => ShellHarness.Screen(r, j, "scene/home2", ALL), start: "scene/home2");
        Assert.Equal(["Home", "Music", "Ranking", "Shop", "Search"],
            new[] { "ButtonHome", "ButtonMusic", "ButtonDJ", "ButtonShop", "ButtonSearch" }.Select(b => shell.Host.TextOf($"{MENU}/{b}/Text")));

        SceneManager.L.Language = "ko";
        shell.Manager.RefreshMenuBar();

        Assert.Equal("홈", shell.Host.TextOf($"{MENU}/ButtonHome/Text"));
    }
}
