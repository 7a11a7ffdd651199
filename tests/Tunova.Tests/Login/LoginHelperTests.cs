/*
 * Checks the login, session and logout rules of LoginHelper, the kept token, and what reaches the
 * log. A login stores the service's token in UserConfigs.AccountToken; a session load then sends
 * that token to fetch the user and fills WebApi. Both are asynchronous, so the Login and
 * LoadSession helpers drive the runner until the callback has answered. LoginHelper and WebApi
 * hold static state, which is why the constructor resets the preferences and access token and
 * Dispose logs out.
 */
using Tunova.Login;
using Tunova.Tests.Web;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Login;

public sealed class LoginHelperTests : WebState
{
    public LoginHelperTests()
    {
        LoginHelper.Preferences = Preferences;
        WebApi.AccessToken = null;
    }

    public override void Dispose()
    {
        LoginHelper.Logout();
        base.Dispose();
    }

    [Fact]
    public void AnonymousIdentityIsMadeOnceAndOutlivesLogout()
    {
        Server.Routes["/api/user/login"] = new TestServer.Reply(200, "{\"token\": \"tok-1\"}");
        Assert.True(Login(SocialPlatform.Anony));
        var guid = Preferences.GetString("guid");
        LoginHelper.Logout();
        Assert.True(Login(SocialPlatform.Anony));

        Assert.True(Guid.TryParseExact(guid, "D", out _));
        Assert.Equal(guid, Preferences.GetString("guid"));
        // Both logins must carry the same guid, so Logout may drop the token but has to leave the
        // guid preference alone.
        Assert.All(Server.Requests, sent => Assert.Equal("type=anony&access_token=" + guid, sent.BodyText));
        Assert.Equal(2, Server.Requests.Count);
    }

    [Fact]
    public void SignInThenSessionLoadSignsTheUserIn()
    {
        Server.Routes["/api/user/login"] = new TestServer.Reply(200, "{\"token\": \"tok-1\"}");
        Server.Routes["/api/user/me"] = new TestServer.Reply(200, Samples.User().ToJsonString());

        Assert.True(Login(SocialPlatform.Anony));
        Assert.Equal("tok-1", UserConfigs.AccountToken.Value);
        Assert.True(LoadSession());
        Assert.Equal("tok-1", WebApi.AccessToken);
        // The last request is the session load's, and it carries the token that the login stored
        // just before.
        Assert.Equal("tok-1", Server.Requests[^1].Header("X-Authorization"));
        Assert.Equal("mina", WebApi.UserInfo.Value!.Nickname);
    }

    [Fact]
    public void SessionLoadWithoutAKeptTokenSendsNothing()
    {
        // False comes back through the callback without any request, so the missing token is
        // noticed before the service is called.
        Assert.False(LoadSession());
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void RefusedLoginClearsTheKeptTokenAndTheSessionLoadFails()
    {
        UserConfigs.AccountToken.Value = "old";
        // The token member is present but null. That counts as an answer, so the login callback
        // reports true even with status 400, and the null removes the stored key. The failure
        // surfaces in the session load that follows.
        Server.Routes["/api/user/login"] = new TestServer.Reply(400, "{\"message\": \"x\", \"token\": null}");

        Assert.True(Login(SocialPlatform.Anony));
        Assert.False(Preferences.HasKey("Token"));
        Assert.False(LoadSession());
        // The screen shows the service's own reason.
        Assert.Equal("x", LoginHelper.LastFailure?.ServiceMessage);
    }

    [Fact]
    public void LoginAnswerWithoutATokenKeepsTheOldOne()
    {
        UserConfigs.AccountToken.Value = "old";
        Server.Routes["/api/user/login"] = new TestServer.Reply(400, "{\"message\": \"x\"}");

        // With no token member in the answer the login itself fails and the stored token is left
        // as it was, unlike an explicit null.
        Assert.False(Login(SocialPlatform.Anony));
        Assert.Equal("old", UserConfigs.AccountToken.Value);
        Assert.Contains("LOGIN_GET_TOKEN : failed to get token.", Log);
    }

    [Theory]
    [InlineData("", false, "old")]
    [InlineData("wallet-token", true, "wallet-token")]
    public void WalletTokenIsKeptUnchangedWithoutARequest(string secret, bool succeed, string kept)
    {
        UserConfigs.AccountToken.Value = "old";
        bool? result = null;
        // No runner step follows, so the callback must have run before GetToken returns; otherwise
        // result would still be null at the assert.
        LoginHelper.GetToken(ok => result = ok, SocialPlatform.Ontology, secret);

        Assert.Equal(succeed, result);
        Assert.Equal(kept, UserConfigs.AccountToken.Value);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void SuperSessionKeepsAnEmptyTokenSoTheLoadFinds()
    {
        Assert.True(Login(SocialPlatform.Super));
        Assert.Equal("", UserConfigs.AccountToken.Value);
        Assert.False(LoadSession());
        Assert.Empty(Server.Requests);
    }

    [Theory]
    [InlineData(SocialPlatform.Google, "Got Error: UNREACHABLE no sign-in provider is configured", LoginFailure.UNREACHABLE)]
    [InlineData(SocialPlatform.Facebook, "LOGIN : facebook auth failed.", LoginFailure.NOT_ON_DESKTOP)]
    [InlineData(SocialPlatform.GameCenter, "LOGIN : gamecenter auth failed.", LoginFailure.NOT_ON_DESKTOP)]
    [InlineData(SocialPlatform.Tron, "LOGIN : social sdk is not initiated. try to initiate.", LoginFailure.NOT_ON_DESKTOP)]
    public void ProvidersWithoutADesktopLayerFailCleanlyWithAReason(SocialPlatform platform, string line, string reason)
    {
        // This class installs no identity provider, so the login runs against whatever LoginHelper
        // holds by default. The reason key differs by platform: Google reports UNREACHABLE, the
        // others NOT_ON_DESKTOP.
        Assert.False(Login(platform));
        Assert.Contains(line, Log);
        Assert.Empty(Server.Requests);
        Assert.Equal(reason, LoginHelper.LastFailure?.Key);
    }

    [Fact]
    public void LogoutForgetsTheSessionSoSignedInCallsCannotBeBuilt()
    {
        var closed = 0;
        LoginHelper.LoggedOut += Closed;
        try
        {
            UserConfigs.AccountToken.Value = "tok";
            WebApi.AccessToken = "tok";
            LoginHelper.Logout();
        }
        finally
        {
            // The event is static, so the handler is removed even if Logout throws; otherwise it
            // would stay attached for later tests, and Dispose's own Logout would call it too.
            LoginHelper.LoggedOut -= Closed;
        }

        Assert.Equal(1, closed);
        Assert.False(Preferences.HasKey("Token"));
        Assert.Null(WebApi.AccessToken);
        // The exception comes when the call is built, because the access token is null after
        // Logout.
        Assert.Throws<InvalidOperationException>(() => WebApi.UserRecord(null));

        void Closed() => closed++;
    }

    [Fact]
    public void GameCenterValuesJoinInOrderAndSplitBack()
    {
        string? joined = null;
        // The callback is registered first and is run by Succeed, which delivers the values.
        GameCenterHelper.GetInfo((_, infos) => joined = infos);
        GameCenterHelper.Succeed("https://k,ey", 1700000000UL, "s,ig", "salt", "player", "", "bundle");

        // The separator is five characters long, so a lone comma inside a value, as in the first
        // and third, does not split it. The empty sixth value leaves two separators side by side
        // and comes back as an empty string.
        Assert.Equal("https://k,ey,$#?,1700000000,$#?,s,ig,$#?,salt,$#?,player,$#?,,$#?,bundle", joined);
        Assert.Equal(["https://k,ey", "1700000000", "s,ig", "salt", "player", "", "bundle"], joined!.Split(",$#?,"));
    }

    [Fact]
    public void NoTokenOrSecretReachesTheLog()
    {
        // A refused login whose answer names the token, a throwing callback, a Game Center identity.
        Server.Routes["/api/user/login"] = new TestServer.Reply(500, "{\"token\": \"tok-SECRET\", \"message\": \"no\"}");
        Login(SocialPlatform.Anony);
        Server.Routes["/api/user/login"] = new TestServer.Reply(200, "{\"token\": \"tok-SECRET\"}");
        WebApi.GetToken(_ => throw new InvalidOperationException("screen failed"), SocialPlatform.Anony, "secret-guid");
        Runner.RunUntilIdle();
        Login(SocialPlatform.Anony);
        WebApi.AccessToken = "tok-SECRET";
        WebApi.ResetNickname(null, "n");
        Runner.RunUntilIdle();
        GameCenterHelper.GetInfo((_, _) => { });
        GameCenterHelper.Succeed("https://gc-key", 1, "gc-signature", "gc-salt", "gc-player", "gc-alias", "gc-bundle");

        // Without this check an empty log would let the Assert.All below pass without testing a
        // line.
        Assert.NotEmpty(Log);
        // The guid must have been stored by the logins above: each string contains the empty
        // string, so an empty guid would make DoesNotContain fail.
        var guid = Preferences.GetString("guid");
        Assert.All(Log, line =>
        {
            Assert.DoesNotContain("tok-SECRET", line);
            Assert.DoesNotContain("secret-guid", line);
            Assert.DoesNotContain(guid, line);
            // The Game Center values passed above share this prefix, so one check covers them.
            Assert.DoesNotContain("gc-", line);
        });
    }

    private bool Login(SocialPlatform platform)
    {
        bool? result = null;
        LoginHelper.TryToLogin(ok => result = ok, platform);
        // Both conditions matter: result stays null until the callback runs, and Value would throw
        // on null.
        Runner.RunUntil(() => result is not null && Runner.IsIdle);
        return result!.Value;
    }

    private bool LoadSession()
    {
        bool? result = null;
        LoginHelper.TryToLoadSession(ok => result = ok);
        Runner.RunUntil(() => result is not null && Runner.IsIdle);
        return result!.Value;
    }
}
