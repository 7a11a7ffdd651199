using System.ComponentModel;
using Tunova.Guides;
using Tunova.UI;

namespace Tunova.Tests.Shell.WebView;

public sealed class PopupWebViewTests
{
    private readonly GameServices services = new GameServices().Use();

    private const string OPEN = WebPageFixture.POPUP + "/Card/ButtonOpen";
    private const string CLOSE = WebPageFixture.POPUP + "/Card/ButtonClose";

    [Theory]
    [InlineData("en", "http://127.0.0.1:5080/notice/3", "http://127.0.0.1:5080/notice/3?country=en&token=tok-SECRET_42")]
    [InlineData("ko", "http://127.0.0.1:5080/notice/3", "http://127.0.0.1:5080/notice/3?country=ko&token=tok-SECRET_42")]
    [InlineData("xx", "http://127.0.0.1:5080/notice/3", "http://127.0.0.1:5080/notice/3?country=en&token=tok-SECRET_42")]
    [InlineData("en", "http://127.0.0.1:5080/notice?id=3", "http://127.0.0.1:5080/notice?id=3&country=en&token=tok-SECRET_42")]
    [InlineData("en", "guide", "http://127.0.0.1:5080/guide?country=en&token=tok-SECRET_42")]
    [InlineData("en", "https://pages.tunova.test/policy", "https://pages.tunova.test/policy?country=en&token=tok-SECRET_42")]
    public void APageOpensInTheBrowserWithTheLanguageAndTokenWhileThePopupShowsItWithoutTheQuery(string language, string url, string expected)
    {
        using var web = new WebPageFixture(language: language);
        var popup = Global.ShowWebView(url)!;
        web.Shell.Step();

        Assert.DoesNotContain("token", web.Content);
        Assert.Contains(expected[..expected.IndexOf('?')], web.Content);
        web.Shell.Host.Click(OPEN);

        Assert.Equal([new Uri(expected)], web.Browser.Opened);
        web.Shell.Step();
        Assert.True(popup.IsDestroyed);
    }

    [Theory]
    [InlineData("http://elsewhere.test/guide")]
    [InlineData("http://127.0.0.1:5081/guide")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1:5080/guide")]
    [InlineData("//elsewhere.test/guide")]
    [InlineData("http://127.0.0.1:5080@elsewhere.test/guide")]
    public void AnAddressOutsideTheServiceIsNamedButNeverHandedToTheBrowser(string url)
    {
        using var web = new WebPageFixture();
        var popup = Global.ShowWebView(url)!;
        web.Shell.Step();

        web.Shell.Host.Click(OPEN);
        web.Shell.Step();

        Assert.False(popup.CanOpen);
        Assert.Empty(web.Browser.Opened);
        Assert.False(popup.IsClosed);
        Assert.Contains(web.Logged, line => line.StartsWith("web view: refused to open", StringComparison.Ordinal));
        Assert.DoesNotContain(web.Logged, line => line.Contains(WebPageFixture.TOKEN, StringComparison.Ordinal));
        Assert.DoesNotContain("token", web.Content);
    }

    [Fact]
    public void ABrowserThatCannotStartIsReportedToThePlayerAndLoggedWithoutTheToken()
    {
        using var web = new WebPageFixture();
        var popup = Global.ShowWebView("http://127.0.0.1:5080/guide")!;
        // What the system says when no browser is installed, address included.
        web.Browser.Failure = new Win32Exception(2, $"An error occurred trying to start process '{popup.Address!.AbsoluteUri}'. No such file or directory");
        web.Shell.Step();

        web.Shell.Host.Click(OPEN);
        web.Shell.Step();

        Assert.Equal("Your web browser could not be started.", web.Shell.Host.TextOf("PopupManager/alert/Card/Content"));
        Assert.False(popup.IsClosed);
        var line = Assert.Single(web.Logged, l => l.StartsWith("web view: the browser did not open", StringComparison.Ordinal));
        Assert.Contains("http://127.0.0.1:5080/guide", line);
        Assert.DoesNotContain(WebPageFixture.TOKEN, line);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void TheCloseButtonAndTheBackKeyCloseThePageUnopened(string how)
    {
        using var web = new WebPageFixture();
        var popup = Global.ShowWebView("http://127.0.0.1:5080/guide")!;
        web.Shell.Step();

        if (how == "close")
        {
            web.Shell.Host.Click(CLOSE);
        }
        else
        {
            web.Shell.PressBack();
        }
        web.Shell.Step();

        Assert.True(popup.IsDestroyed);
        Assert.Empty(web.Browser.Opened);
    }

    [Theory]
    [InlineData("full", "http://127.0.0.1:5080/guide?country=ko&token=tok-SECRET_42")]
    [InlineData("home", "http://127.0.0.1:5080/guide/game-play?country=ko&token=tok-SECRET_42")]
    [InlineData("artist", "http://127.0.0.1:5080/guide/artist-detail?country=ko&token=tok-SECRET_42")]
    public void EachGuideOpensItsPageOfTheService(string guide, string expected)
    {
        using var web = new WebPageFixture(language: "ko");

        var popup = guide switch
        {
            "full" => Guide.ShowFullGuide(),
            "home" => Guide.ShowHomeGuide(),
            _ => Guide.ShowArtistGuide(),
        };

        Assert.Equal(new Uri(expected), popup!.Address);
        Assert.True(popup.CanOpen);
    }

    [Fact]
    public void WithoutATemplateTheOpenerLogsTheMissingPopup()
    {
        // A screen at the popup's path is no popup: the popup root refuses it as missing.
        using var web = new WebPageFixture(register: (resources, journal) => ShellHarness.Screen(resources, journal, PopupWebView.PATH));

        Assert.Null(Global.ShowWebView("http://127.0.0.1:5080/guide"));
        Assert.Contains("asserted (SceneNotFound) : popup/webview", web.Logged);
    }
}
