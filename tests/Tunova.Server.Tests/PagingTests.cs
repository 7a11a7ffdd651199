using System.Net;
using System.Text.Json;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>Cursor paging: walking a long list down with "before" and back up with "after" meets every element once.</summary>
public sealed class PagingTests(PagingTests.LongCatalogue fixture) : IClassFixture<PagingTests.LongCatalogue>
{
    private const int EXTRA_TRACKS = 42;

    /// <summary>A service whose catalogue is long enough for five pages.</summary>
    public sealed class LongCatalogue : IAsyncLifetime
    {
        public TestService Service { get; private set; } = null!;

        public ApiClient Client { get; private set; } = null!;

        public async Task InitializeAsync()
        {
            Service = await TestService.StartAsync(TestCatalogue.Create(EXTRA_TRACKS));
            Client = await Service.SignInAsync();
        }

        public async Task DisposeAsync()
        {
            Client.Dispose();
            await Service.DisposeAsync();
        }
    }

    private ApiClient client => fixture.Client;

    public static TheoryData<string, string?, int> Lists => new()
    {
        // path, form of a POST list (null: GET), elements
        { "api/product/new?all=1", null, 5 + EXTRA_TRACKS },
        { "api/v2/product/top", null, 5 + EXTRA_TRACKS },
        { "api/product/filter", "difficulty=1", 1 + EXTRA_TRACKS },
        { "api/artist-product/search?keywords=extra", null, EXTRA_TRACKS },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task EveryElementComesExactlyOnceInBothDirections(string path, string? form, int size)
    {
        var down = new List<long>();
        var page = await PageAsync(path, form, null);
        Assert.Equal(JsonValueKind.Null, page.GetProperty("after").ValueKind);
        Assert.Equal(size, page.GetProperty("count").GetInt32());
        Collect(page, down);
        while (page.GetProperty("before").GetString() is { } before)
        {
            page = await PageAsync(path, form, "before=" + before);
            Collect(page, down);
        }

        var up = new List<long>();
        Collect(page, up);
        while (page.GetProperty("after").GetString() is { } after)
        {
            page = await PageAsync(path, form, "after=" + after);
            var ids = new List<long>();
            Collect(page, ids);
            up.InsertRange(0, ids);
        }

        Assert.Equal(size, down.Count);
        Assert.Equal(size, down.Distinct().Count());
        Assert.Equal(down, up);
    }

    public static TheoryData<string> BadPages => new() { "limit=0", "limit=101", "limit=x", "before=%%%", "before=bm90LWEtY3Vyc29y", "before=MS4x&after=MS4x" };

    [Theory]
    [MemberData(nameof(BadPages))]
    public async Task BadPageRequestIsRefused(string query)
    {
        var answer = await client.GetAsync("api/product/new?all=1&" + query);
        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    private async Task<JsonElement> PageAsync(string path, string? form, string? cursor)
    {
        var address = path + (path.Contains('?') ? "&" : "?") + "limit=10" + (cursor == null ? "" : "&" + cursor);
        var answer = form == null
            ? await client.GetAsync(address)
            : await client.SendAsync(new HttpRequestMessage(HttpMethod.Post, address)
            {
                Content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
            });
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Json;
    }

    private static void Collect(JsonElement page, List<long> ids) =>
        ids.AddRange(page.GetProperty("list").EnumerateArray().Select(p => p.GetProperty("product_id").GetInt64()));
}
