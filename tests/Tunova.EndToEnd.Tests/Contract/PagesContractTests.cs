using Tunova.Desktop;
using Tunova.UI;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>The pages the shipped desktop settings link to are pages the embedded service serves.</summary>
public sealed class PagesContractTests(ContractService service) : IClassFixture<ContractService>
{
    // The class fixture's game: its facade points at the fixture's service.
    private readonly GameServices game = service.Game.Use();

    [Theory]
    [InlineData(nameof(BuildSettings.PolicyUrl))]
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
}
