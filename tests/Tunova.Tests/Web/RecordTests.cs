/*
 * Tests the records built from the service's JSON: tracks, rankings, skins, icons, banners, shop
 * items and the configuration. A typical test takes a valid object from Samples, changes or
 * removes one key and builds the record from it. This separates two cases the records treat
 * differently: a key that is null or optional gets a default, while a missing required key raises
 * JsonException. Some records also use shared state, namely the signed-in user, the build settings
 * and the static premium expiry.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tunova.Web.Api;
using Tunova.Web.Config;

namespace Tunova.Tests.Web;

public sealed class RecordTests : WebState
{
    public RecordTests()
    {
        // xUnit builds a new instance for each test, so the sign-in runs before every one. The
        // ranking tests depend on it for the nickname "mina" and the highlight "gold".
        SignIn();
    }

    [Fact]
    public void SalePriceFallsBackToTheListPrice()
    {
        var json = Samples.Product();
        json["price_sale"] = null;
        var track = new ProductInfo(json);

        Assert.Equal(300, track.Price);
        Assert.Equal(300, track.PriceSale);
        Assert.False(track.PremiumExperience);
    }

    [Fact]
    public void PremiumTrialIsFreeAndKeepsItsListPriceAsSalePrice()
    {
        // Id 77 is the one listed under PremiumExperiences in the sample configuration, which
        // makes this track a trial.
        var json = Samples.Product(id: 77);
        json["price_sale"] = null;
        var track = new ProductInfo(json);

        Assert.True(track.PremiumExperience);
        Assert.Equal(0, track.Price);
        // The sale price falls back to the list price of 300 and not to the zeroed Price; taking
        // the fallback after zeroing would give 0.
        Assert.Equal(300, track.PriceSale);
    }

    [Fact]
    public void TrackReadsOnlyTheFirstThreeDifficultiesAndItsDefaults()
    {
        var json = Samples.Product();
        json["is_fullcombo"] = null;
        var track = new ProductInfo(json);

        // Three entries are expected whatever the length of the source list. A null is_fullcombo
        // becomes three zeros, and -1 marks a missing recommendation or file size.
        Assert.Equal([3, 7, 12], track.Difficulty);
        Assert.Equal([0, 0, 0], track.IsFullCombo);
        Assert.Equal(-1, track.RecommendDifficulty);
        Assert.Null(track.Thumbnail198FileName);
        Assert.Equal(-1, track.Thumbnail198FileSize);
        Assert.Equal(["pop", "rock"], track.Genre);
    }

    [Fact]
    public void BlurredCoverFallsBackToTheThumbnail()
    {
        var track = new ProductInfo(Samples.Product());

        // Name and size fall back together, so the size belongs to the file that is named.
        Assert.Equal("http://x/thumb.png", track.BlurredCoverFileName);
        Assert.Equal(1234, track.BlurredCoverFileSize);
    }

    [Theory]
    [InlineData("difficulty")]
    [InlineData("is_new")]
    [InlineData("mood")]
    public void TrackWithoutARequiredKeyCannotBeBuilt(string key)
    {
        var json = Samples.Product();
        // Remove deletes the key altogether, which is not the same as the null values that other
        // tests set and the record accepts.
        json.Remove(key);

        Assert.Throws<JsonException>(() => new ProductInfo(json));
    }

    [Fact]
    public void DetailGivesOwnRankingsOnlyWhereTheUserHasAScore()
    {
        // Lists are indexed by difficulty. The sample has an own score at index 0 and none at
        // index 1, and it tells an empty ranking list (index 1) from a list whose single entry is
        // null (index 2).
        var detail = new ProductInfoDetail(Samples.Detail());

        Assert.False(detail.MyRankings[0].IsNull);
        Assert.Equal(4, detail.MyRankings[0].Rank);
        Assert.Equal(91000, detail.MyRankings[0].Score);
        Assert.Equal("mina", detail.MyRankings[0].Nickname);
        Assert.Equal("gold", detail.MyRankings[0].HighlightNickname);
        Assert.True(detail.MyRankings[1].IsNull);
        Assert.Equal(1, Assert.Single(detail.Rankings[0]).Rank);
        Assert.Empty(detail.Rankings[1]);
        Assert.True(Assert.Single(detail.Rankings[2]).IsNull);
        Assert.Equal(-1, detail.Mp3FileSize);
        Assert.Equal(92.5f, detail.Duration);
    }

    [Fact]
    public void RankingOfTheSignedInUserIsEmptyWithoutAScore()
    {
        // A score of 0 counts as no ranking, even with a rank of 3. With a score of 500 the entry
        // takes its names from the signed-in user.
        Assert.True(new ProductRanking(3, 0, 1).IsNull);
        var own = new ProductRanking(3, 500, 1);
        Assert.Equal(("mina", "gold", 3), (own.Nickname, own.HighlightNickname, own.Rank));
    }

    [Fact]
    public void SkinOwnershipIsForGoodOrUntilAFixedMoment()
    {
        // Taken before the skin is built so that ToTime can be bracketed: 3600 seconds must land
        // between this moment plus an hour and the later clock reading plus an hour.
        var before = DateTime.Now;
        var timed = new SkinInfo(new JsonObject { ["skin_id"] = "Neon", ["remain_time"] = 3600 });
        var forGood = new SkinInfo(new JsonObject { ["skin_id"] = "x", ["remain_time"] = null });

        Assert.Equal("neon", timed.SkinID);
        Assert.False(timed.IsInfinity);
        Assert.InRange(timed.ToTime, before.AddHours(1), DateTime.Now.AddHours(1));
        Assert.True(forGood.IsInfinity);
        // Null means owned for good, but a missing remain_time is an error, so the two must not be
        // merged.
        Assert.Throws<JsonException>(() => new SkinInfo(new JsonObject { ["skin_id"] = "x" }));
    }

    /// <summary>
    /// The rows cover a missing icon_id, a null one and a present one; the first two fall back to
    /// skin_id.
    /// </summary>
    [Theory]
    [InlineData("{\"skin_id\": \"Star\", \"remain_time\": null}")]
    [InlineData("{\"icon_id\": null, \"skin_id\": \"STAR\", \"remain_time\": null}")]
    [InlineData("{\"icon_id\": \"Star\", \"remain_time\": null}")]
    public void IconIsReadThroughItsFallbackAndLowerCased(string json)
    {
        Assert.Equal("star", new IconInfo(JsonNode.Parse(json)!).IconID);
    }

    /// <summary>
    /// Ids are accepted as a JSON number or as a quoted string, so 7 and "8" both become longs,
    /// while the shop sale value is an int. Challenge and unrecognised types give a null value even
    /// though one was sent.
    /// </summary>
    [Theory]
    [InlineData("artist", "7", BannerType.ARTIST, 7L)]
    [InlineData("product", "\"8\"", BannerType.PRODUCT, 8L)]
    [InlineData("shop_sale", "2", BannerType.SHOP_SALE, 2)]
    [InlineData("notice", "\"http://n/1\"", BannerType.NOTICE, "http://n/1")]
    [InlineData("challenge", "5", BannerType.CHALLENGE, null)]
    [InlineData("party", "5", BannerType.UNKNOWN, null)]
    public void BannerTypesCarryTheirValues(string type, string value, BannerType expected, object? action)
    {
        var banner = new BannerInfo(Banner(type, value));

        Assert.Equal(expected, banner.BannerType);
        Assert.Equal(action, banner.ActionValue);
    }

    [Fact]
    public void NoticeBannerWithoutAddressPointsToTheDefaultNoticePage()
    {
        // The settings are static, so the changed copy must be undone in the finally block or
        // later tests would see this address.
        var saved = Tunova.BuildSettings.Current;
        Tunova.BuildSettings.Current = saved with { DefaultNoticeUrl = "http://service/notice" };
        try
        {
            Assert.Equal("http://service/notice", new BannerInfo(Banner("notice", "null")).ActionValue);
        }
        finally
        {
            Tunova.BuildSettings.Current = saved;
        }
    }

    [Fact]
    public void ShopItemReadsItsDefaultsAndPublishesThePremiumExpiry()
    {
        var item = new ItemInfo(Samples.Item(1, id: null));
        Assert.Equal(-1, item.ItemID);
        Assert.Equal("none", item.ItemType);
        Assert.Equal(0, item.OriginalPriceVyn);
        Assert.True(item.Purchaseble);

        var premium = Samples.Item(1, id: 2);
        premium["expired_after"] = 86400;
        // The record is discarded because building it is what counts: the constructor publishes
        // expired_after to the static RemainTime.
        _ = new ItemInfo(premium);
        Assert.Equal(86400, ItemInfo.RemainTime.Value);
    }

    [Fact]
    public void ConfigurationReadsItsDefaults()
    {
        var config = new WebConfig(Samples.Config().ToJsonString());

        Assert.Equal(479, config.TutorialPID);
        Assert.False(config.EventPopup);
        Assert.False(config.ServerMaintainance);
        Assert.Null(config.MaintainanceMessage);
        Assert.Equal(new Vector4(1, 0, 0, 1), Assert.Single(config.Genres).ThemeColor);
        Assert.Equal([77L], config.PremiumExperiences);
    }

    [Fact]
    public void MaintenanceMessageKeyEndsWithASpace()
    {
        // With maintenance on, the message key becomes required, and its name includes the
        // trailing space. With maintenance off the message is null, as the defaults test shows.
        var json = Samples.Config();
        json["ON_MAINTAINANCE"] = true;
        Assert.Throws<JsonException>(() => new WebConfig(json.ToJsonString()));

        json["MAINTAINANCE_SERVER_MESSAGE "] = "back soon";
        Assert.Equal("back soon", new WebConfig(json.ToJsonString()).MaintainanceMessage);
    }

    [Theory]
    [InlineData("MOOD")]
    [InlineData("BIWEEKLY_PIDS")]
    [InlineData("FANPOINT_LEVEL_FACTOR")]
    public void ConfigurationWithoutARequiredKeyIsUnreadable(string key)
    {
        var json = Samples.Config();
        json.Remove(key);

        Assert.Throws<JsonException>(() => new WebConfig(json.ToJsonString()));
    }

    /// <summary>
    /// Each pair of digits is one channel divided by 255: 00FF80 gives 0, 255/255 = 1 and 128/255.
    /// A 0x prefix is accepted, null gives black, and alpha is 1 in each case.
    /// </summary>
    [Theory]
    [InlineData("\"00FF80\"", 0, 1, 128 / 255f)]
    [InlineData("\"0x0000ff\"", 0, 0, 1)]
    [InlineData("null", 0, 0, 0)]
    public void CategoryColoursAreHexadecimalRgb(string color, float r, float g, float b)
    {
        var category = new Category(JsonNode.Parse($"{{\"name\": \"n\", \"image_url\": \"u\", \"color\": {color}}}")!);

        Assert.Equal(new Vector4(r, g, b, 1), category.ThemeColor);
    }

    [Fact]
    public void BadCategoryColourMakesTheConfigurationUnreadable()
    {
        // "red" is not hexadecimal, and the failure surfaces as JsonException, the same type as
        // for a missing key, so a caller can handle both alike.
        Assert.Throws<JsonException>(() => new Category(JsonNode.Parse("{\"name\": \"n\", \"image_url\": \"u\", \"color\": \"red\"}")!));
    }

    /// <summary>
    /// The value goes into the JSON unquoted, so callers pass a literal: 7, "\"8\"" with its own
    /// quotes, or null. The type is quoted here.
    /// </summary>
    private static JsonObject Banner(string type, string value) => JsonNode.Parse(
        $"{{\"banner_id\": 1, \"image_url\": \"i\", \"title\": \"t\", \"content\": \"c\", \"banner_image_url\": \"m\", \"is_prev\": false, \"action_type\": \"{type}\", \"action_value\": {value}}}")!.AsObject();
}
