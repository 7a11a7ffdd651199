/*
 * Fetches the full-combo league with a signed GET. UserPlayRankingResponse does the reading, and
 * the nested response only decides the entry type.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The full-combo league.</summary>
public sealed class WebApiUserRankingFullcombo : WebApiRequestGet<WebApiUserRankingFullcombo.Response>
{
    public const string URI = "api/user/play-rank/fullcombo";

    public WebApiUserRankingFullcombo(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : UserPlayRankingResponse<UserFullComboRanking>
    {
        /// <summary>
        /// A null node is passed on unchanged, leaving its handling to the UserFullComboRanking
        /// constructor.
        /// </summary>
        protected override UserFullComboRanking Entry(JsonNode? json) => new(json);
    }
}
