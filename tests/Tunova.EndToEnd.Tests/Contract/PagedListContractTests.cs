using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>The cursor-paged lists walked page by page to both ends, the way the infinite list asks for them.</summary>
public sealed class PagedListContractTests : IClassFixture<ContractService>
{
    /// <summary>
    /// Kept small so that even a short list spans several pages; the walk fails if a list fits on
    /// one.
    /// </summary>
    private const int PAGE = 2;

    private readonly ContractService service;

    public PagedListContractTests(ContractService service)
    {
        this.service = service;
        service.Game.Use();
        service.SignInNewPlayer();
    }

    /// <summary>
    /// Each row is a path, an optional form field and its value. A null field means the list is
    /// asked for without a form, and then the value is unused.
    /// </summary>
    public static TheoryData<string, string?, int> Lists => new()
    {
        { "api/v2/product/top", null, 0 },
        { "api/product/new?all=1", null, 0 },
        { "api/product/filter", "only_charge", 1 },
        { "api/product/filter", "difficulty", 0 },
        { "api/artist/{artist}/track", null, 0 },
        { "api/artist-product/search?keywords={keyword}", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void ListIsWalkedToBothEndsWithEveryTrackOnce(string path, string? field, int value)
    {
        var all = service.Read<WebApiNewTracks.Response>(callback => WebApi.NewTracks(callback, true)).Tracks;
        var artist = service.Read<WebApiArtists.Response>(callback => WebApi.Artists(callback)).Artists[0];
        var detail = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, all[0].ID)).Product;
        if (field == "difficulty")
        {
            // The row's 0 is only a placeholder. A level taken from an existing track guarantees
            // that the filter has at least one match.
            value = detail.Difficulty[1];
        }

        // The nickname is escaped because it goes into a query string, where a space or "&" would
        // change the request.
        var uri = WebApi.API_PREFIX + path.Replace("{artist}", artist.ID.ToString(), StringComparison.Ordinal)
            .Replace("{keyword}", Uri.EscapeDataString(artist.Nickname), StringComparison.Ordinal);

        // Down the list (the infinite list's bottom edge) goes with "before"; back up with "after".
        var first = Page(uri, field, value, null, WebApiInfinityOrigin.NONE);
        Assert.Null(first.After);
        var downward = new List<long>(Ids(first));
        var last = first;
        while (last.Before is not null)
        {
            last = Page(uri, field, value, last.Before, WebApiInfinityOrigin.BEFORE);
            // An empty page that still carries a mark could keep this loop going forever.
            Assert.True(Ids(last).Count > 0, "a page of an unfinished list is empty");
            downward.AddRange(Ids(last));
        }

        Assert.True(downward.Count > PAGE, "the list fits on one page; the walk proves nothing");
        Assert.Equal(downward.Count, downward.Distinct().Count());
        // Count is the size of the whole list, not of the page, so the first page must already
        // announce what the full walk finds.
        Assert.Equal(first.Count, downward.Count);

        var upward = new List<long>(Ids(last));
        var page = last;
        while (page.After is not null)
        {
            page = Page(uri, field, value, page.After, WebApiInfinityOrigin.AFTER);
            // Pages come bottom to top but each is in list order, so each goes in front as a
            // block. With five tracks, [e] becomes [c, d, e] and then [a, b, c, d, e], equal to
            // the downward walk.
            upward.InsertRange(0, Ids(page));
        }

        Assert.Equal(downward, upward);
    }

    /// <summary>The level browser's last group asks for level 16, which stands for every chart above 15 (shown as "?").</summary>
    [Fact]
    public void LevelSixteenListsTheTracksWithAChartAboveFifteen()
    {
        var all = service.Read<WebApiNewTracks.Response>(callback => WebApi.NewTracks(callback, true)).Tracks;
        // Sorted by ID, as is the answer below, because only the set of tracks is compared, not
        // the order of the list.
        var expected = all.Where(t => t.Difficulty.Any(level => level >= 16)).Select(t => t.ID).Order().ToList();
        Assert.NotEmpty(expected);

        var page = service.Read<WebApiInfinityList.Response>(callback =>
        {
            var request = new WebApiInfinityListPost(service.Runner, callback, WebApi.API_PREFIX + "api/product/filter", null, WebApiInfinityOrigin.NONE, 20);
            request.Args.AddFormField("difficulty", 16);
            return request.Started();
        });

        Assert.Equal(expected, page.List!.Select(item => new ProductInfo(item!).ID).Order());
        // No further page may exist, or the 20 entries asked for would be only part of the
        // matches.
        Assert.Null(page.Before);
    }

    private WebApiInfinityList.Response Page(string uri, string? field, int value, string? mark, WebApiInfinityOrigin origin) =>
        service.Read<WebApiInfinityList.Response>(callback =>
        {
            if (field is null)
            {
                return new WebApiInfinityList(service.Runner, callback, uri, mark, origin, PAGE).Started();
            }

            var request = new WebApiInfinityListPost(service.Runner, callback, uri, mark, origin, PAGE);
            // The field is added before Started, so that it is part of the form when the request
            // goes out.
            request.Args.AddFormField(field, value);
            return request.Started();
        });

    private static List<long> Ids(WebApiInfinityList.Response page)
    {
        Assert.NotNull(page.List);
        // Guards the page size on each page of both walks; an empty page passes here and is judged
        // by the caller.
        Assert.InRange(page.List.Count, 0, PAGE);
        return page.List.Select(item => new ProductInfo(item!).ID).ToList();
    }
}
