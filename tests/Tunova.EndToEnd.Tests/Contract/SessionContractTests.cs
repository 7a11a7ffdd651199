/*
 * Checks start-up and account handling by driving the client's static facade against the fixture's
 * service. Each test hands a request a callback that stores the answer in a local, then lets the
 * fixture's runner work until the local is set, the runner is idle, or both. The token in
 * UserConfigs and the session data in WebApi are static, so a test signs in a new player, clears
 * the session or plants a token before it relies on them.
 */
using System.Xml.Linq;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Login;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>Start-up against the real service: the configuration and its sheet, anonymous sign-in, the user's records.</summary>
public sealed class SessionContractTests(ContractService service) : IClassFixture<ContractService>
{
    // The class fixture's game: its facade points at the fixture's service.
    private readonly GameServices game = service.Game.Use();

    [Fact]
    public void ConfigurationGivesEveryValueTheClientNeedsAndItsSheetMerges()
    {
        // The table starts without entries, so the wording looked up further down has to come from
        // the merge.
        var table = new Localization2(new XDocument(new XElement("locs")), NullLogger.Instance);
        Tunova.Web.Config.WebConfig? config = null;
        WebApi.RefreshConfig(received => config = received, table);
        // Waiting for idle as well as for the callback lets work that outlasts the callback end
        // before the table is read.
        service.Runner.RunUntil(() => config is not null && service.Runner.IsIdle);

        Assert.NotNull(config);
        Assert.False(config.ServerMaintainance);
        Assert.True(config.ExpFactor > 0);
        Assert.NotEmpty(config.Genres);
        Assert.NotEmpty(config.Atmospheres);
        Assert.StartsWith(WebApi.API_PREFIX, config.RemoteLocalizationXmlUrl);
        Assert.InRange(config.MinVersionAndroid, 1, Global.VERSION);

        // The tutorial the configuration names is a track the service serves.
        service.SignInNewPlayer();
        var tutorial = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, config.TutorialPID));
        Assert.Equal(config.TutorialPID, tutorial.Product.ID);

        // Every genre and mood of the configuration has its wording in the merged sheet.
        foreach (var genre in config.Genres)
        {
            // The key is the name in lower case without its spaces: a genre named "Hip Hop" would
            // be looked up as "genre.hiphop".
            Assert.NotEqual("", table["genre." + genre.Name.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal)]);
        }

        foreach (var mood in config.Atmospheres)
        {
            Assert.NotEqual("", table["atmosphere." + mood.Name.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal)]);
        }
    }

    [Fact]
    public void AnonymousSignInKeepsTheTokenAndComesBackToTheSameAccount()
    {
        service.SignInNewPlayer();
        var token = UserConfigs.AccountToken.Value;
        Assert.False(string.IsNullOrEmpty(token));
        Assert.Equal(token, WebApi.AccessToken);
        var user = WebApi.UserInfo.Value!;
        Assert.True(user.IsGuestUser);
        Assert.Equal(1, user.Level);
        Assert.Equal(ContractService.STARTING_VYN, WebApi.Currency.Value!.Dia);
        Assert.Equal(0, WebApi.UserProperty.Value!.NumberOfPlay);
        // An account without plays reports -1, since 0 would read as played today.
        Assert.Equal(-1, WebApi.UserProperty.Value.DaySinceLastGamePlayed);
        Assert.DoesNotContain(service.ClientLog, line => line.Contains(token!, StringComparison.Ordinal));

        // A second sign-in on the same device reaches the same account.
        WebApi.ClearSession();
        // Null means no answer yet, so the wait ends on success and failure alike. The session
        // load and the user ID below decide the test.
        bool? again = null;
        LoginHelper.TryToLogin(succeed => again = succeed, SocialPlatform.Anony);
        service.Runner.RunUntil(() => again is not null);
        bool? loaded = null;
        LoginHelper.TryToLoadSession(succeed => loaded = succeed);
        service.Runner.RunUntil(() => loaded is not null);
        Assert.True(loaded);
        // The local user was taken before the session was cleared, so this compares the accounts
        // of the two sign-ins.
        Assert.Equal(user.UserID, WebApi.UserInfo.Value!.UserID);
    }

    [Fact]
    public void AKeptTokenTheServiceRefusesEndsInAFailedSessionLoad()
    {
        // The token is planted without a sign-in, so the session load has only this value to offer
        // the service.
        UserConfigs.AccountToken.Value = "not-a-token-of-this-service";
        bool? loaded = null;
        LoginHelper.TryToLoadSession(succeed => loaded = succeed);
        service.Runner.RunUntil(() => loaded is not null && service.Runner.IsIdle);
        Assert.False(loaded);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("a", false)]
    [InlineData("Good_Name7", true)]
    public void NicknameChangeIsAcceptedOrRefusedWithTheServicesMessage(string nickname, bool accepted)
    {
        service.SignInNewPlayer();
        var answer = service.Read<WebApiSucceedResponse>(callback => WebApi.SetNickname(callback, nickname));

        Assert.Equal(accepted, answer.IsSucceed);
        // The user is read again so that the check covers what the service kept. No callback is
        // passed, which leaves the idle runner as the sign that the refresh is over.
        WebApi.RefreshUserInfo(null);
        service.Runner.RunUntil(() => service.Runner.IsIdle);
        if (accepted)
        {
            Assert.Equal(nickname, WebApi.UserInfo.Value!.Nickname);
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(answer.Message));
            Assert.Equal("", WebApi.UserInfo.Value!.Nickname);
        }
    }
}
