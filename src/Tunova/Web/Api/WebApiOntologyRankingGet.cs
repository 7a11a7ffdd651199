/*
 * Fetches one event round's ranking with a signed GET; the response reads the user's own rank and
 * score first, then the list of ranked players.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The ranking of one round of the wallet event.</summary>
public sealed class WebApiOntologyRankingGet : WebApiRequestGet<WebApiOntologyRankingGet.Response>
{
    public const string URI = "api/event/onto/{0}/rank";

    public WebApiOntologyRankingGet(IRoutineRunner runner, Action<Response?>? callback, int round)
        : base(runner, WebApi.SignedArgs(string.Format(URI, round)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>The user's rank; -1 when unranked.</summary>
        public int MyRank { get; private set; }

        /// <summary>The user's own entry; null without a score.</summary>
        public ProductRanking? MyRanking { get; private set; }

        public IReadOnlyList<ProductRanking> Ranking { get; private set; } = [];

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            MyRank = json.Required<int>("rank_no");
            var score = json.Required<int>("score");
            // Only rank and score are read from the answer for the user; nickname and skin come
            // from the client's own state, with "" when no currency data is loaded.
            var skin = WebApi.Currency.Value?.NicknameSkin ?? "";
            // A score of 0 means no entry: rank -1 with score 0 leaves MyRanking null, while
            // MyRank still holds -1.
            MyRanking = score == 0 ? null : new ProductRanking(WebApi.CurrentUser.Nickname, MyRank, score, 0, skin);
            Ranking = json.RequiredArray("rankers").Select(entry => new ProductRanking(entry)).ToList();
        }
    }
}
