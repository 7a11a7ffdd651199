using System.ComponentModel;
using Tunova.Guides;
using Tunova.Tests.Web;
using Tunova.UI;

namespace Tunova.Tests.Shell.WebView;

public sealed class PopupWebViewTests
{
    private readonly GameServices services = new GameServices().Use();

    private const string OPEN = WebPageFixture.POPUP + "/Card/ButtonOpen";
    private const string CLOSE = WebPageFixture.POPUP + "/Card/ButtonClose";

    [Theory]
    [InlineData("en", "{service}notice/3", "{service}notice/3?country=en&code=one-time-7")]
    [InlineData("ko", "{service}notice/3", "{service}notice/3?country=ko&code=one-time-7")]
    [InlineData("xx", "{service}notice/3", "{service}notice/3?country=en&code=one-time-7")]
    [InlineData("en", "{service}notice?id=3", "{service}notice?id=3&country=en&code=one-time-7")]
    [InlineData("en", "guide", "{service}guide?country=en&code=one-time-7")]
    [InlineData("en", "https://pages.tunova.test/policy", "https://pages.tunova.test/policy?country=en")]
    public void APageOpensInTheBrowserWithTheLanguageAndForTheServiceAOneTimeCodeNeverTheToken(string language, string url, string expected)
    {
        using var web = new WebPageFixture(language: language);
        var popup = Global.ShowWebView(url.Replace("{service}", web.Service, StringComparison.Ordinal))!;
        expected = expected.Replace("{service}", web.Service, StringComparison.Ordinal);
        web.Shell.Step();

        Assert.DoesNotContain("?", web.Content);
        Assert.Contains(expected[..expected.IndexOf('?')], web.Content);
        web.Shell.Host.Click(OPEN);
        web.StepUntil(() => web.Browser.Opened.Count > 0);

        Assert.Equal([new Uri(expected)], web.Browser.Opened);
        Assert.DoesNotContain(WebPageFixture.TOKEN, web.Browser.Opened[0].OriginalString);
        // The token goes to the service alone, in its header; a page elsewhere gets no code at all.
        var asked = web.Server.Requests.Where(r => r.Path == WebPageFixture.CODE_PATH).ToList();
        Assert.Equal(expected.Contains("code=", StringComparison.Ordinal), asked.Count > 0);
        Assert.All(asked, r => Assert.Equal((WebPageFixture.TOKEN, "POST"), (r.Header("X-Authorization"), r.Method)));
        web.Shell.Step();
        Assert.True(popup.IsDestroyed);
    }

    [Theory]
    [InlineData("a refusal names its reason", 401, "{\"message\":\"Sign in again.\"}", "Sign in again.")]
    [InlineData("an unreadable answer", 500, "oops", "The page could not be opened for your account. Check the connection and try again.")]
    public void APageWhoseCodeIsNotGivenStaysUnopenedAndThePlayerIsTold(string why, int status, string body, string told)
    {
        using var web = new WebPageFixture();
        web.Server.Routes[WebPageFixture.CODE_PATH] = new TestServer.Reply(status, body);
        var popup = Global.ShowWebView("guide")!;
        web.Shell.Step();

        web.Shell.Host.Click(OPEN);
        web.StepUntil(() => web.Shell.Host.Root.Find("PopupManager")?.Find("alert") != null);

        Assert.True(web.Shell.Host.TextOf("PopupManager/alert/Card/Content") == told, why);
        Assert.Empty(web.Browser.Opened);
        Assert.False(popup.IsClosed);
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
        var popup = Global.ShowWebView("guide")!;
        // What the system says when no browser is installed, address included.
        web.Browser.Failure = new Win32Exception(2, $"An error occurred trying to start process '{popup.Address!.AbsoluteUri}'. No such file or directory");
        web.Shell.Step();

        web.Shell.Host.Click(OPEN);
        web.StepUntil(() => web.Shell.Host.Root.Find("PopupManager")?.Find("alert") != null);

        Assert.Equal("Your web browser could not be started.", web.Shell.Host.TextOf("PopupManager/alert/Card/Content"));
        Assert.False(popup.IsClosed);
        var line = Assert.Single(web.Logged, l => l.StartsWith("web view: the browser did not open", StringComparison.Ordinal));
        Assert.Contains(web.Service + "guide", line);
        Assert.DoesNotContain(WebPageFixture.TOKEN, line);
        Assert.DoesNotContain(WebPageFixture.CODE, line);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void TheCloseButtonAndTheBackKeyCloseThePageUnopened(string how)
    {
        using var web = new WebPageFixture();
        var popup = Global.ShowWebView("guide")!;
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
    [InlineData("full", "guide?country=ko")]
    [InlineData("home", "guide/game-play?country=ko")]
    [InlineData("artist", "guide/artist-detail?country=ko")]
    public void EachGuideOpensItsPageOfTheService(string guide, string expected)
    {
        using var web = new WebPageFixture(language: "ko");

        var popup = guide switch
        {
            "full" => Guide.ShowFullGuide(),
            "home" => Guide.ShowHomeGuide(),
            _ => Guide.ShowArtistGuide(),
        };

        Assert.Equal(new Uri(web.Service + expected), popup!.Address);
        Assert.True(popup.CanOpen);
    }

    [Fact]
    public void WithoutATemplateTheOpenerLogsTheMissingPopup()
    {
        // A screen at the popup's path is no popup: the popup root refuses it as missing.
        using var web = new WebPageFixture(register: (resources, journal) => ShellHarness.Screen(resources, journal, PopupWebView.PATH));

        Assert.Null(Global.ShowWebView("guide"));
        Assert.Contains("asserted (SceneNotFound) : popup/webview", web.Logged);
    }
}
