/*
 * Runs the desktop Google sign-in end to end against a local test service, with ScriptedBrowser in
 * place of the player's browser. The game's side advances only while LoopRunner is run, whereas
 * the browser step works on a pool thread; SignIn and LoadSession bridge the two by running the
 * loop until a callback has answered. Browser, build settings and login state are static, so setup
 * replaces them and teardown puts the browser and settings back.
 */
using Tunova.Login;
using Tunova.Server.Auth.Oidc;
using Tunova.Server.Tests.Support;
using Tunova.Tests.Web;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Login;

/// <summary>Google sign-in on the desktop against the service's development provider, with the browser step scripted.</summary>
public sealed class DesktopGoogleSignInTests : IAsyncLifetime
{
    private readonly GameServices services = new GameServices().Use();

    private readonly ScriptedBrowser browser = new();
    private readonly LoopRunner runner = new();
    /// <summary>
    /// Read while the test object is built, before InitializeAsync overwrites the static values, so
    /// these hold what DisposeAsync has to restore.
    /// </summary>
    private readonly IBrowserLauncher keptBrowser = Global.Browser;
    private readonly BuildSettings keptSettings = BuildSettings.Current;
    private TestService service = null!;

    /// <summary>
    /// The service starts first because its address becomes the API prefix. Memory preferences give
    /// each test an empty store, with no token left from a previous sign-in.
    /// </summary>
    public async Task InitializeAsync()
    {
        service = await TestService.StartAsync();
        UserConfigs.Init(new Engine.Preferences.MemoryPreferences(), System.Globalization.CultureInfo.InvariantCulture);
        LoginHelper.Preferences = new Engine.Preferences.MemoryPreferences();
        WebApi.API_PREFIX = service.BaseAddress.AbsoluteUri;
        WebApi.Runner = runner;
        Global.Browser = browser;
        BuildSettings.Current = keptSettings with { GoogleAuthority = "oidc", GoogleWebClientId = OidcOptions.DEVELOPMENT_CLIENT_ID };
        // A sign-in configured by an earlier test would carry that test's client.
        LoginHelper.Google = new DesktopGoogleSignIn();
    }

    public async Task DisposeAsync()
    {
        LoginHelper.Logout();
        Global.Browser = keptBrowser;
        BuildSettings.Current = keptSettings;
        await service.DisposeAsync();
    }

    /// <summary>
    /// Logging out between the rounds makes the second a full sign-in, so equal ids mean the
    /// service found the account again. The two recorded pages also show that the nonce is new for
    /// each attempt.
    /// </summary>
    [Fact]
    public void TheSameGoogleAccountSignsInToTheSameAccount()
    {
        var ids = new List<long>();
        for (var i = 0; i < 2; i++)
        {
            Assert.True(SignIn());
            Assert.True(LoadSession());
            ids.Add(WebApi.UserInfo.Value!.UserID);
            Assert.True(WebApi.UserInfo.Value.IsGoogleConnected);
            LoginHelper.Logout();
        }

        Assert.Equal(ids[0], ids[1]);
        var page = browser.Opened[0];
        Assert.Equal(service.BaseAddress.AbsoluteUri + "oidc/authorize", page.GetLeftPart(UriPartial.Path));
        var query = System.Web.HttpUtility.ParseQueryString(page.Query);
        Assert.Equal("S256", query["code_challenge_method"]);
        Assert.StartsWith("http://127.0.0.1:", query["redirect_uri"]);
        Assert.NotEqual(query["nonce"], System.Web.HttpUtility.ParseQueryString(browser.Opened[1].Query)["nonce"]);
    }

    /// <summary>
    /// Both rows must end with the expected failure key and no account token. The first column only
    /// labels a failed assertion.
    /// </summary>
    [Theory]
    [InlineData("cancelled on the page", "oidc", LoginFailure.CANCELLED)]
    [InlineData("nothing listens there", "http://127.0.0.1:1/", LoginFailure.UNREACHABLE)]
    public void AFailedSignInSendsNothingAndSaysWhy(string why, string authority, string reason)
    {
        browser.Account = null;
        BuildSettings.Current = BuildSettings.Current with { GoogleAuthority = authority };

        Assert.False(SignIn(), why);
        Assert.Equal(reason, LoginHelper.LastFailure?.Key);
        Assert.Equal("", UserConfigs.AccountToken.Value);
    }

    private bool SignIn()
    {
        bool? result = null;
        LoginHelper.TryToLogin(ok => result = ok, SocialPlatform.Google);
        // A browser failure also ends the wait, since the redirect that would produce a result may
        // then never arrive. It is asserted before the result is read, so the test reports the
        // real cause and not a missing value.
        runner.RunUntil(() => (result is not null && runner.IsIdle) || browser.Failure is not null);
        Assert.Null(browser.Failure);
        return result!.Value;
    }

    private bool LoadSession()
    {
        bool? result = null;
        LoginHelper.TryToLoadSession(ok => result = ok);
        runner.RunUntil(() => result is not null && runner.IsIdle);
        return result!.Value;
    }
}
