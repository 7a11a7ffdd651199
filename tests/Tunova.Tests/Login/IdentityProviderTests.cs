/*
 * Checks sign-in through Google and Facebook against fakes that answer at once, with a canned
 * token reply from the test server. The constructor puts the fakes into static properties of
 * LoginHelper, which outlast a test, so Dispose puts the desktop implementations back. A test sets
 * how a fake ends, calls Login, which drives the runner until the callback has answered, and then
 * reads the request body, the log or the fake's own state.
 */
using Tunova.Login;
using Tunova.Tests.Web;

namespace Tunova.Tests.Login;

/// <summary>The sign-in paths through identity providers that answer, as a platform with the SDKs would.</summary>
public sealed class IdentityProviderTests : WebState
{
    private readonly FakeGoogle google = new();
    private readonly FakeFacebook facebook = new();

    public IdentityProviderTests()
    {
        LoginHelper.Preferences = Preferences;
        LoginHelper.Google = google;
        LoginHelper.Facebook = facebook;
        Server.Routes["/api/user/login"] = new TestServer.Reply(200, "{\"token\": \"tok\"}");
    }

    public override void Dispose()
    {
        // Logout comes first, while the fakes are still installed, so it acts on them and not on
        // the desktop providers set below.
        LoginHelper.Logout();
        LoginHelper.Google = new DesktopGoogleSignIn();
        LoginHelper.Facebook = new DesktopFacebookLogin();
        base.Dispose();
    }

    [Fact]
    public void GoogleSignInSendsTheIdToken()
    {
        Assert.True(Login(SocialPlatform.Google));
        Assert.True(google.Configuration!.RequestIdToken);
        Assert.False(google.Configuration.UseGameSignIn);
        Assert.Equal("type=google&access_token=id-token", Assert.Single(Server.Requests).BodyText);
    }

    [Theory]
    [InlineData("cancelled", "Canceled")]
    [InlineData("faulted", "Got Error: NETWORK no network")]
    public void GoogleSignInThatDoesNotCompleteFailsWithItsReason(string outcome, string line)
    {
        google.Outcome = outcome;

        Assert.False(Login(SocialPlatform.Google));
        Assert.Contains(line, Log);
        Assert.Empty(Server.Requests);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FacebookLoginSendsTheCurrentAccessTokenUnlessCancelled(bool cancel, bool succeed)
    {
        facebook.Cancel = cancel;

        Assert.Equal(succeed, Login(SocialPlatform.Facebook));
        // SingleOrDefault throws on a second request and gives null on none, which is what the
        // cancelled case expects.
        Assert.Equal(succeed ? "type=facebook&access_token=fb-token" : null, Server.Requests.SingleOrDefault()?.BodyText);
    }

    [Fact]
    public void LogoutSignsOutOfTheProviders()
    {
        facebook.Cancel = false;
        Login(SocialPlatform.Facebook);
        LoginHelper.Logout();

        // The Google sign-out is counted although the login went through Facebook.
        Assert.Equal(1, google.SignOuts);
        Assert.False(facebook.IsLoggedIn);
    }

    private bool Login(SocialPlatform platform)
    {
        bool? result = null;
        LoginHelper.TryToLogin(ok => result = ok, platform);
        // Waiting for the runner to go idle as well as for the callback lets queued work finish
        // before the asserts.
        Runner.RunUntil(() => result is not null && Runner.IsIdle);
        return result!.Value;
    }

    private sealed class FakeGoogle : IGoogleSignIn
    {
        public string Outcome { get; set; } = "completed";

        public int SignOuts { get; private set; }

        public GoogleSignInConfiguration? Configuration { get; set; }

        /// <summary>
        /// FromCanceled throws unless its token is already cancelled. Any name but the first two,
        /// such as faulted, takes the last arm.
        /// </summary>
        public Task<string> SignIn() => Outcome switch
        {
            "completed" => Task.FromResult("id-token"),
            "cancelled" => Task.FromCanceled<string>(new CancellationToken(canceled: true)),
            _ => Task.FromException<string>(new GoogleSignInException("NETWORK", "no network")),
        };

        public void SignOut() => SignOuts++;

        public void Cancel()
        {
            // Its sign-ins end at once.
        }
    }

    private sealed class FakeFacebook : IFacebookLogin
    {
        public bool Cancel { get; set; }

        public bool IsLoggedIn { get; private set; }

        public string? AccessToken => IsLoggedIn ? "fb-token" : null;

        public void Init()
        {
        }

        public Task<bool> LogInWithReadPermissions(IReadOnlyList<string> permissions)
        {
            // The returned flag means cancelled, not succeeded: with Cancel true the result is
            // true, IsLoggedIn is false and AccessToken is null.
            IsLoggedIn = !Cancel;
            return Task.FromResult(Cancel);
        }

        public void LogOut() => IsLoggedIn = false;
    }
}
