/*
 * Checks the account side of the client's web facade against a running embedded service: owned
 * cosmetics, the advert flag and linked accounts. The fixture is shared by the whole class, while
 * the constructor runs again before each test and signs in a fresh player, so what one test
 * chooses or skips does not reach the next. Tests start a facade call through the fixture, which
 * steps frames until the callback has come, and then assert on the record returned.
 */
using Tunova.Login;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>The profile's owned cosmetics and their switches, the advert flag and the linked-account calls.</summary>
public sealed class AccountContractTests : IClassFixture<ContractService>
{
    private readonly ContractService service;

    public AccountContractTests(ContractService service)
    {
        this.service = service;
        service.Game.Use();
        service.SignInNewPlayer();
    }

    [Fact]
    public void OwnedSkinsNicknameSkinsAndIconsAreReadAndOnlyOwnedOnesAreChosen()
    {
        // A new account owns exactly one skin, so the whole list is compared; an extra granted
        // skin would fail here too.
        Assert.Equal(["default"], service.Read<WebApiSkinList.Response>(callback => WebApi.SkinList(callback)).Skins.Select(s => s.SkinID));
        var nicknameSkins = service.Read<WebApiNickNameSkinList.Response>(callback => WebApi.NickNameSkinList(callback)).Skins;
        Assert.Equal(["default"], nicknameSkins.Select(s => s.SkinID));
        Assert.True(nicknameSkins[0].IsInfinity);
        var icons = service.Read<WebApiGetProfileIcon.Response>(callback => WebApi.IconList(callback)).Icons;
        Assert.Equal(["default"], icons.Select(i => i.IconID));

        // The answer's flag carries the outcome: an owned ID gives true, while "rainbow", which a
        // new player lacks, gives a readable answer with false.
        Assert.True(service.Read<WebApiChangeNickNameSkin.Response>(callback => WebApi.NickNameSkinChange(callback, "default")).Success);
        Assert.False(service.Read<WebApiChangeNickNameSkin.Response>(callback => WebApi.NickNameSkinChange(callback, "rainbow")).Success);
        Assert.True(service.Read<WebApiPostProfileIcon.Response>(callback => WebApi.ChangeProfileIcon(callback, "default")).IsSuccess);
        Assert.False(service.Read<WebApiPostProfileIcon.Response>(callback => WebApi.ChangeProfileIcon(callback, "crown")).IsSuccess);

        // Neither refresh is given a callback to wait on, so the runner is stepped until idle
        // before the values they fill are read.
        WebApi.RefreshUserInfo(null);
        WebApi.RefreshCurrency();
        service.Runner.RunUntil(() => service.Runner.IsIdle);
        Assert.Equal("default", WebApi.UserInfo.Value!.IconID);
        // With "default" chosen, the currency record holds the empty string as its nickname skin,
        // not the word "default".
        Assert.Equal("", WebApi.Currency.Value!.NicknameSkin);
    }

    [Fact]
    public void AFreePlayerSeesAdvertsAndASkippedOneIsTaken()
    {
        Assert.False(service.Read<WebApiAd.Response>(callback => WebApi.Ad(callback)).SkipAD);
        // The skip notice has no answer to read, so only its status 200 is checked.
        service.CallAccepted(callback => new WebApiSkipAd(service.Runner, callback).Started());
    }

    [Fact]
    public void LinkedAccountsAreReadAndALinkThatCannotBeMadeIsRefusedWithAMessage()
    {
        var linked = service.Read<WebApiSocialGet.Response>(callback => WebApi.SocialGet(callback));
        Assert.True(linked.IsSucceed);
        Assert.False(linked.IsGoogleConnected || linked.IsFacebookConnected || linked.IsGameCenterConnected || linked.IsOntologyConnected);

        // The refusal must still arrive as a readable record with a message; a null answer would
        // already fail inside Read.
        var link = service.Read<WebApiSocialSet.Response>(callback => WebApi.SocialSet(callback, SocialPlatform.Google, "id-token"));
        Assert.False(link.IsSucceed);
        Assert.False(string.IsNullOrWhiteSpace(link.Message));
    }
}
