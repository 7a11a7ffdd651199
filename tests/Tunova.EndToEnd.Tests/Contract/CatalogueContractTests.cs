/*
 * Checks that the client can read what the service answers for tracks, charts, personal lists,
 * artists, search and banners, and that the files those answers name can be downloaded. The
 * constructor signs in a new player before each test, which also loads the configuration that the
 * track detail test takes its track number from. Tests mostly go from a list to its details: an
 * address or ID found in one answer is fed into the next call. The generated catalogue is small,
 * so assertions rest on relations between answers more than on fixed contents.
 */
using System.Text.Json.Nodes;
using Tunova.Ingame.NoteSystem;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>Every catalogue call of the client answered by the real service and read by the client's own records.</summary>
public sealed class CatalogueContractTests : IClassFixture<ContractService>
{
    private readonly ContractService service;

    public CatalogueContractTests(ContractService service)
    {
        // The facade is static, so this fixture's game has to be put in use before the sign-in
        // goes through it.
        this.service = service;
        service.Game.Use();
        service.SignInNewPlayer();
    }

    [Fact]
    public void TrackDetailGivesPatternsAudioAndPicturesThatDownloadAndParse()
    {
        // The track number comes from the configuration that the sign-in loaded; without it
        // Config.Value would be null here.
        var detail = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, WebApi.Config.Value!.WebConfig.TutorialPID)).Product;

        Assert.Equal(3, detail.PatternFileNames.Length);
        // Zip pairs by position: the first pattern address goes with the first note count, and so
        // on.
        foreach (var (address, notes) in detail.PatternFileNames.Zip(detail.NoteCount))
        {
            var text = service.Read<WebApiTextResponse>(callback => WebApi.GetTextFromUrl(callback, address));
            // The address is passed as the assertion message, so a failure names the pattern that
            // did not parse.
            Assert.True(NoteInfo.TryParseArray(text.Text, out var parsed), address);
            Assert.NotEmpty(parsed);
            Assert.True(notes > 0);
        }

        var audio = service.Read<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, detail.Mp3FileName));
        Assert.NotEmpty(audio.Bytes);
        Assert.True(detail.Duration > 0);
        var preview = service.Read<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, detail.Mp3PreviewFileName));
        Assert.NotEmpty(preview.Bytes);

        foreach (var picture in new[] { detail.CoverFileName, detail.ThumbnailFileName!, detail.BlurredCoverFileName! })
        {
            var first = service.Read<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, picture));
            // The cache file is named by the hash of the address, so its presence after the first
            // download shows that the picture was stored.
            Assert.True(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(picture)), picture);
            // The second read happens with the cache file in place and must give the same bytes as
            // the first.
            var again = service.Read<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, picture));
            Assert.Equal(first.Bytes, again.Bytes);
        }

        Assert.True(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(detail.Mp3FileName)));
    }

    [Fact]
    public void TrackListsOfTheHomeScreenAreReadAsTrackRecords()
    {
        var all = service.Read<WebApiNewTracks.Response>(callback => WebApi.NewTracks(callback, true)).Tracks;
        Assert.NotEmpty(all);
        // Equal counts before and after Distinct mean that no track is listed twice.
        Assert.Equal(all.Count, all.Select(t => t.ID).Distinct().Count());
        // Only readability is checked for the other value of the flag; Read fails the test if the
        // answer gives no record.
        service.Read<WebApiNewTracks.Response>(callback => WebApi.NewTracks(callback, false));

        var top = service.Read<WebApiRankedTrack.Response>(callback => WebApi.ProductRankGet(callback)).Products;
        Assert.InRange(top.Count, 1, WebApi.TOP_CHART_COUNT);

        var popular = service.Read<WebApiLevelPopularGet.Response>(callback => WebApi.LevelPopular(callback)).ProductList;
        var challenges = service.Read<WebApiChallengesGet.Response>(callback => WebApi.LevelChallenges(callback)).ProductList;
        Assert.NotNull(popular);
        Assert.NotNull(challenges);
        Assert.NotEmpty(challenges);
        // Both lists hold raw items, so each is turned into a ProductInfo to get its ID, which
        // must be among the tracks listed above. The popular list may be empty, the challenges may
        // not.
        foreach (var item in popular.Concat(challenges))
        {
            Assert.Contains(new ProductInfo(item!).ID, all.Select(t => t.ID));
        }
    }

    [Theory]
    [InlineData(ProductMyType.PURCHASED)]
    [InlineData(ProductMyType.FAVORITE)]
    [InlineData(ProductMyType.RECENT)]
    [InlineData(ProductMyType.MOST)]
    [InlineData(ProductMyType.EXPERIENCE)]
    public void ThePlayersOwnListsAreRead(ProductMyType type)
    {
        // The request is built directly with the fixture's runner, so one test body can serve all
        // five list types.
        var answer = service.Read<WebApiProductsMy.Response>(callback => new WebApiProductsMy(service.Runner, callback, type).Started());
        // A player who has just signed in has bought, liked and played nothing, so only the
        // EXPERIENCE list has tracks, together with remaining time.
        if (type == ProductMyType.EXPERIENCE)
        {
            Assert.NotEmpty(answer.Products);
            Assert.All(answer.Products, track => Assert.True(track.PremiumExperience));
            Assert.True(answer.RemainTime > 0);
        }
        else
        {
            Assert.Empty(answer.Products);
        }
    }

    [Fact]
    public void ArtistsSearchWordsAndBannersAreRead()
    {
        var artists = service.Read<WebApiArtists.Response>(callback => WebApi.Artists(callback)).Artists;
        Assert.NotEmpty(artists);
        var newArtists = service.Read<WebApiNewArtists.Response>(callback => WebApi.NewArtists(callback)).Artists;
        Assert.NotEmpty(newArtists);

        // Any artist of the list would do; the detail and the search below must both lead back to
        // this same ID.
        var artist = artists[0];
        var detail = service.Read<WebApiArtist.Response>(callback => WebApi.ArtistInfo(callback, artist.ID)).Artist;
        Assert.Equal(artist.ID, detail.ID);
        Assert.Equal(artist.Nickname, detail.Nickname);
        service.Read<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, detail.ProfileImage));

        var found = service.Read<WebApiSearchList.Response>(callback => WebApi.SearchArtist(callback, artist.Nickname)).ListArtists;
        Assert.Contains(artist.ID, found.Select(a => a.ID));
        // The words hold spaces and an ampersand, characters with a special role in addresses; the
        // answer must still be readable and simply empty.
        var nothing = service.Read<WebApiSearchList.Response>(callback => WebApi.SearchArtist(callback, "no such & thing")).ListArtists;
        Assert.Empty(nothing);

        var words = service.Read<WebApiRecommendationWords.Response>(callback => WebApi.RecommendationWords(callback)).RecommendationWords;
        Assert.NotEmpty(words);

        var banners = service.Read<WebApiBanners.Response>(callback => WebApi.Banners(callback)).Banners;
        Assert.NotEmpty(banners);
        foreach (var banner in banners)
        {
            // The banner's two pictures are downloaded only to show that their addresses work;
            // Read throws when no response comes back.
            service.Read<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, banner.ImageUrl));
            service.Read<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, banner.MiniImageUrl));
        }
    }

    [Fact]
    public void AnUnknownTrackIsNoRecord()
    {
        // Call is used because null is the expected result here; Read would turn it into a
        // failure.
        Assert.Null(service.Call<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, 987654)));
    }
}
