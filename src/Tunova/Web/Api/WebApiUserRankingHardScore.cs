/*
 * Fetches the hard-score league with a signed GET. It mirrors WebApiUserRankingFullcombo,
 * differing in the path and the entry type.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The hard-difficulty score league.</summary>
public sealed class WebApiUserRankingHardScore : WebApiRequestGet<WebApiUserRankingHardScore.Response>
{
    public const string URI = "api/user/play-rank/hardscore";

    public WebApiUserRankingHardScore(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : UserPlayRankingResponse<UserHardScoreRanking>
    {
        /// <summary>
        /// A null node is passed on unchanged, leaving its handling to the UserHardScoreRanking
        /// constructor.
        /// </summary>
        protected override UserHardScoreRanking Entry(JsonNode? json) => new(json);
    }
}
