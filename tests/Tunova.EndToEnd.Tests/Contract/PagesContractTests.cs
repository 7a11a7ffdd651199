using Tunova.Desktop;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>The pages the shipped desktop settings link to are pages the embedded service serves.</summary>
public sealed class PagesContractTests(ContractService service) : IClassFixture<ContractService>
{
    // The class fixture's game: its facade points at the fixture's service.
    private readonly GameServices game = service.Game.Use();

    [Theory]
    [InlineData(nameof(BuildSettings.PolicyUrl))]
    [InlineData(nameof(BuildSettings.TermsUrl))]
    [InlineData(nameof(BuildSettings.PrivacyUrl))]
    [InlineData(nameof(BuildSettings.EventInfoUrl))]
    [InlineData(nameof(BuildSettings.DefaultNoticeUrl))]
    [InlineData(nameof(BuildSettings.StorePageUrl))]
    public async Task AShippedPageAddressOpensAPageOfTheService(string setting)
    {
        var settings = DesktopSettings.ReadBuildSettings(DesktopSettings.Load(new DesktopOptions(), Path.Combine(Repository.Root, "src", "Tunova.Desktop")));
        var address = (string)typeof(BuildSettings).GetProperty(setting)!.GetValue(settings)!;

        var page = PageAddress.Resolve(address);

        Assert.NotNull(page);
        Assert.Equal(service.BaseAddress.Authority, page.Authority);
        Assert.True(PageAddress.IsOfService(page));
        using var http = new HttpClient();
        using var answer = await http.GetAsync(page);
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task TheCodeTheGameOpensAPageWithSignsThatPageInAndTheAddressHoldsNoToken()
    {
        service.SignInNewPlayer();
        var code = service.Read<WebApiPageCode.Response>(callback => WebApi.PageCode(callback));
        Assert.True(code.IsSucceed);
        var page = PageAddress.WithQuery(PageAddress.Resolve(WebApi.API_PREFIX + "guide?country=en")!, WebApiPageCode.QUERY_KEY, code.Code!);
        Assert.DoesNotContain(WebApi.AccessToken!, page.AbsoluteUri);

        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
        using var redeemed = await browser.GetAsync(page);
        Assert.Equal(System.Net.HttpStatusCode.Redirect, redeemed.StatusCode);
        var cookie = redeemed.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
        using var onward = new HttpRequestMessage(HttpMethod.Get, new Uri(page, redeemed.Headers.Location!));
        onward.Headers.Add("Cookie", cookie);
        using var shown = await browser.SendAsync(onward);

        Assert.Equal(System.Net.HttpStatusCode.OK, shown.StatusCode);
        Assert.DoesNotContain("code=", onward.RequestUri!.Query);
        Assert.Contains("Signed in", await shown.Content.ReadAsStringAsync());
    }
}
