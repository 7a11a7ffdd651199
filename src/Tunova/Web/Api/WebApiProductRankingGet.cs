/*
 * Fetches the ranking of one track at one difficulty with a signed GET; the response holds the
 * user's own numbers beside the list of ranked players.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The ranking of one track and difficulty, with the user's own place.</summary>
public sealed class WebApiProductRankingGet : WebApiRequestGet<WebApiProductRankingGet.Response>
{
    public const string URI = "api/product/{0}/rank?difficulty={1}";

    /// <summary>
    /// Track 42 at difficulty 3 gives "api/product/42/rank?difficulty=3".
    /// </summary>
    public WebApiProductRankingGet(IRoutineRunner runner, Action<Response?>? callback, long productID, int difficulty)
        : base(runner, WebApi.SignedArgs(string.Format(URI, productID, difficulty)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public int MyRankNo { get; private set; }

        public int MyScore { get; private set; }

        /// <summary>
        /// Filled from the answer's "play_count".
        /// </summary>
        public int MySuperPlay { get; private set; }

        /// <summary>Seconds until the ranking is reset.</summary>
        public int RemainTime { get; private set; }

        public IReadOnlyList<ProductRanking> Ranking { get; private set; } = [];

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            MyRankNo = json.Required<int>("rank_no");
            MyScore = json.Required<int>("score");
            MySuperPlay = json.Required<int>("play_count");
            // A snapshot from when the service answered; it does not count down by itself.
            RemainTime = json.Required<int>("remaining_time");
            // ToList builds the entries here, so a malformed one fails the read and not a later
            // enumeration.
            Ranking = json.RequiredArray("rankers").Select(entry => new ProductRanking(entry)).ToList();
        }
    }
}
