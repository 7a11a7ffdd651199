/*
 * Runs each product list of the service page by page on each test database and checks the pages
 * against known totals. LongCatalogue starts and seeds one service per database on first demand
 * and keeps it for later cases, so the expected sizes in Lists depend on what its seeding likes
 * and buys. The main test follows "before" cursors to the last page, then "after" cursors back to
 * the first, and compares the two id sequences. PageAsync sends the requests through the client
 * and pageSize fields, which a test sets before its first call. A second theory sends page
 * parameters that must be answered with 400.
 */
using System.Net;
using System.Text.Json;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>Cursor paging: walking a long list down with "before" and back up with "after" meets every element once.</summary>
public sealed class PagingTests(PagingTests.LongCatalogue fixture) : IClassFixture<PagingTests.LongCatalogue>
{
    /// <summary>
    /// With the five standing tracks this gives 47 elements, so pages of 10 hold 10, 10, 10, 10 and
    /// 7. Lists of the extras alone still take five pages, the last with 2.
    /// </summary>
    private const int EXTRA_TRACKS = 42;

    /// <summary>
    /// A service per database whose catalogue is long enough for five pages, with a player who likes every extra track
    /// and has bought the two priced ones.
    /// </summary>
    public sealed class LongCatalogue : IAsyncLifetime
    {
        /// <summary>
        /// Keyed by database name and filled lazily. There is no lock, because xUnit runs the cases
        /// of one class one after another.
        /// </summary>
        private readonly Dictionary<string, (TestService Service, ApiClient Client)> services = [];

        /// <summary>
        /// The first call for a database starts the service and seeds it; later calls return the
        /// same signed-in client, whose likes and purchases the lists read back.
        /// </summary>
        public async Task<ApiClient> ClientAsync(string database)
        {
            if (services.TryGetValue(database, out var started))
            {
                return started.Client;
            }
            var service = await TestService.StartAsync(TestCatalogue.Create(EXTRA_TRACKS), database: database);
            var client = await service.SignInAsync();
            // Stored before the seeding below, so that DisposeAsync still reaches the service when
            // one of the seeding asserts fails.
            services[database] = (service, client);
            // All 47 tracks must fit in this one request, since no cursor is followed. The limit
            // of 100 cannot be raised, as BadPages expects 101 to be refused.
            var all = await client.GetAsync("api/product/new?all=1&limit=100");
            foreach (var track in all.Json.GetProperty("list").EnumerateArray())
            {
                var id = track.GetProperty("product_id").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
                var name = track.GetProperty("name").GetString()!;
                // Tracks are told apart by name: 42 "Extra " tracks get a like and two named ones
                // are bought, which yields the sizes 42 and 2 in Lists.
                if (name.StartsWith("Extra ", StringComparison.Ordinal))
                {
                    Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("api/subscription/product/" + id)).Status);
                }
                else if (name is "Neon Harbour" or "Copper Sky")
                {
                    Assert.Equal(HttpStatusCode.OK, (await client.PayAsync("api/v2/payment", ("product_id", id))).Status);
                }
            }
            return client;
        }

        public Task InitializeAsync() => Task.CompletedTask;

        public async Task DisposeAsync()
        {
            foreach (var (service, client) in services.Values)
            {
                client.Dispose();
                await service.DisposeAsync();
            }
        }
    }

    private ApiClient client = null!;

    public static TheoryData<string, string, string?, int, int> Lists
    {
        get
        {
            var data = new TheoryData<string, string, string?, int, int>();
            // Adding a track, like or purchase to the seeding changes several of these totals
            // together.
            foreach (var database in TestDatabases.All)
            {
                // database, path, form of a POST list (null: GET), elements, page size
                data.Add(database, "api/product/new?all=1", null, 5 + EXTRA_TRACKS, 10);
                data.Add(database, "api/v2/product/top", null, 5 + EXTRA_TRACKS, 10);
                // Level 1: the tutorial's easy chart and every extra track's.
                data.Add(database, "api/product/filter", "difficulty=1", 1 + EXTRA_TRACKS, 10);
                // Level 16 stands for the charts above 15: only "Paper Moons" has one.
                data.Add(database, "api/product/filter", "difficulty=16", 1, 10);
                // For sale: full price, on sale and the premium trial's list price.
                data.Add(database, "api/product/filter", "only_charge=1", 3, 1);
                data.Add(database, "api/artist-product/search?keywords=extra", null, EXTRA_TRACKS, 10);
                // The first artist's tracks: the tutorial, the full-price one and every extra.
                data.Add(database, "api/artist/{Lumen Drift}/track", null, 2 + EXTRA_TRACKS, 10);
                data.Add(database, "api/product/like", null, EXTRA_TRACKS, 10);
                // Two purchases would fit on a page of 10 and no cursor would ever be followed; a
                // page size of 1 makes two pages of them.
                data.Add(database, "api/v4/product/purchased", null, 2, 1);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task EveryElementComesExactlyOnceInBothDirections(string database, string path, string? form, int size, int limit)
    {
        client = await fixture.ClientAsync(database);
        pageSize = limit;
        // The braces mark a placeholder: test data is built before a service runs, so the artist's
        // id is looked up here by name.
        if (path.Contains("{Lumen Drift}", StringComparison.Ordinal))
        {
            var artists = (await client.GetAsync("api/v2/artist")).Json.GetProperty("list").EnumerateArray();
            var id = artists.First(a => a.GetProperty("user_name").GetString() == "Lumen Drift").GetProperty("artist_id").GetInt64();
            path = path.Replace("{Lumen Drift}", id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        var down = new List<long>();
        var page = await PageAsync(path, form, null);
        Assert.Equal(JsonValueKind.Null, page.GetProperty("after").ValueKind);
        // "count" is the length of the whole list, not of the page: 47 even when the page holds
        // 10.
        Assert.Equal(size, page.GetProperty("count").GetInt32());
        Collect(page, down);
        // A JSON null reads as a null string and ends the walk, so a list of one page never enters
        // the loop.
        while (page.GetProperty("before").GetString() is { } before)
        {
            page = await PageAsync(path, form, "before=" + before);
            Collect(page, down);
        }

        var up = new List<long>();
        // The walk up starts from the last page, which the loop above left in page.
        Collect(page, up);
        while (page.GetProperty("after").GetString() is { } after)
        {
            page = await PageAsync(path, form, "after=" + after);
            var ids = new List<long>();
            Collect(page, ids);
            // Each page keeps its own order inside but precedes those already gathered, so it goes
            // in front: the last 7 ids, then the 10 before them ahead of those.
            up.InsertRange(0, ids);
        }

        Assert.Equal(size, down.Count);
        // Distinct ids reveal an element met twice, which the count alone could hide if another
        // was missed.
        Assert.Equal(size, down.Distinct().Count());
        Assert.Equal(down, up);
    }

    /// <summary>
    /// The limits 0 and 101 sit just outside the smallest and largest used here, 1 and 100. The
    /// last entry gives both directions at once.
    /// </summary>
    public static TheoryData<string> BadPages => new() { "limit=0", "limit=101", "limit=x", "before=%%%", "before=bm90LWEtY3Vyc29y", "before=MS4x&after=MS4x" };

    [Theory]
    [MemberData(nameof(BadPages))]
    public async Task BadPageRequestIsRefused(string query)
    {
        client = await fixture.ClientAsync(TestDatabases.SQLITE);
        var answer = await client.GetAsync("api/product/new?all=1&" + query);
        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.NotEmpty(answer.Message);
    }

    private int pageSize = 10;

    /// <summary>
    /// The limit and cursor travel in the query even for a POST, whose form holds only the filter.
    /// The cursor comes as a whole pair: "api/product/like" becomes
    /// "api/product/like?limit=10&amp;before=...", while a path that already has a "?" is continued
    /// with "&amp;".
    /// </summary>
    private async Task<JsonElement> PageAsync(string path, string? form, string? cursor)
    {
        var address = path + (path.Contains('?') ? "&" : "?") + "limit=" + pageSize + (cursor == null ? "" : "&" + cursor);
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
