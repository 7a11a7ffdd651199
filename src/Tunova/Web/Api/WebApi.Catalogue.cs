/*
 * Starts the requests for tracks, artists, charts, banners, likes and subscriptions. Each method
 * hands the shared Runner, the caller's callback and any arguments to a new request object, and
 * returns it by way of Started. The response a callback receives is nullable, so callers need a
 * branch for null. Some methods fix an argument themselves instead of leaving it to the caller.
 */
namespace Tunova.Web.Api;

public static partial class WebApi
{
    /// <summary>How many tracks the home screen's top chart shows.</summary>
    public const int TOP_CHART_COUNT = 5;

    /// <summary>
    /// In expressions inside WebApi, the bare name ProductInfo means this method; where a type is
    /// expected it still means the record class.
    /// </summary>
    public static WebApiProductInfo ProductInfo(Action<WebApiProductInfo.Response?>? callback, long productID) =>
        Started(new WebApiProductInfo(Runner, callback, productID));

    public static WebApiNewTracks NewTracks(Action<WebApiNewTracks.Response?>? callback, bool all) =>
        Started(new WebApiNewTracks(Runner, callback, all));

    /// <summary>
    /// The caller cannot choose the length: the request is built with TOP_CHART_COUNT, so 5.
    /// </summary>
    public static WebApiRankedTrack ProductRankGet(Action<WebApiRankedTrack.Response?>? callback) =>
        Started(new WebApiRankedTrack(Runner, callback, TOP_CHART_COUNT));

    public static WebApiLevelPopularGet LevelPopular(Action<WebApiLevelPopularGet.Response?>? callback) =>
        Started(new WebApiLevelPopularGet(Runner, callback));

    public static WebApiChallengesGet LevelChallenges(Action<WebApiChallengesGet.Response?>? callback) =>
        Started(new WebApiChallengesGet(Runner, callback));

    public static WebApiArtist ArtistInfo(Action<WebApiArtist.Response?>? callback, long artistID) =>
        Started(new WebApiArtist(Runner, callback, artistID));

    public static WebApiArtists Artists(Action<WebApiArtists.Response?>? callback) =>
        Started(new WebApiArtists(Runner, callback));

    /// <summary>
    /// Fixes the all flag to true, while NewTracks leaves the same choice to its caller.
    /// </summary>
    public static WebApiNewArtists NewArtists(Action<WebApiNewArtists.Response?>? callback) =>
        Started(new WebApiNewArtists(Runner, callback, all: true));

    public static WebApiSearchList SearchArtist(Action<WebApiSearchList.Response?>? callback, string keyword) =>
        Started(new WebApiSearchList(Runner, callback, keyword));

    public static WebApiRecommendationWords RecommendationWords(Action<WebApiRecommendationWords.Response?>? callback) =>
        Started(new WebApiRecommendationWords(Runner, callback));

    public static WebApiBanners Banners(Action<WebApiBanners.Response?>? callback) =>
        Started(new WebApiBanners(Runner, callback));

    public static WebApiLikeOn LikeOn(Action<WebApiEmptyResponse?>? callback, long trackID) =>
        Started(new WebApiLikeOn(Runner, callback, trackID));

    public static WebApiLikeOff LikeOff(Action<WebApiEmptyResponse?>? callback, long trackID) =>
        Started(new WebApiLikeOff(Runner, callback, trackID));

    /// <summary>
    /// ArtistInfo.IsSubscribed has no setter, so a record already read keeps its old value after
    /// this call; fetch the artist again to see the change.
    /// </summary>
    public static WebApiSubscribeOn SubscribeOn(Action<WebApiEmptyResponse?>? callback, long artistID) =>
        Started(new WebApiSubscribeOn(Runner, callback, artistID));

    public static WebApiSubscribeOff SubscribeOff(Action<WebApiEmptyResponse?>? callback, long artistID) =>
        Started(new WebApiSubscribeOff(Runner, callback, artistID));

    /// <summary>
    /// The difficulty goes into the request unchanged; track records index theirs 0 easy, 1 normal,
    /// 2 hard.
    /// </summary>
    public static WebApiProductRankingGet ProductRankingGet(Action<WebApiProductRankingGet.Response?>? callback, long productID, int difficulty) =>
        Started(new WebApiProductRankingGet(Runner, callback, productID, difficulty));

    public static WebApiUserRanking UserRanking(Action<WebApiUserRanking.Response?>? callback) =>
        Started(new WebApiUserRanking(Runner, callback));

    public static WebApiUserRankingHardScore UserRankingHS(Action<WebApiUserRankingHardScore.Response?>? callback) =>
        Started(new WebApiUserRankingHardScore(Runner, callback));

    public static WebApiUserRankingFullcombo UserRankingFC(Action<WebApiUserRankingFullcombo.Response?>? callback) =>
        Started(new WebApiUserRankingFullcombo(Runner, callback));

    public static WebApiUserRecord UserRecord(Action<WebApiUserRecord.Response?>? callback) =>
        Started(new WebApiUserRecord(Runner, callback));
}
