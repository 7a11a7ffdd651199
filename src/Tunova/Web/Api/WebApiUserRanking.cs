/*
 * Loads the user's own standing in the hard-score and full-combo leagues with one signed GET;
 * separate requests under the same path fetch each league. Read copies every figure from its own
 * key and computes nothing, with 0 as the fallback.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The user's standing in the two global leagues.</summary>
public sealed class WebApiUserRanking : WebApiRequestGet<WebApiUserRanking.Response>
{
    public const string URI = "api/user/play-rank";

    public WebApiUserRanking(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public long PatternCount { get; private set; }

        public long HardScore { get; private set; }

        /// <summary>
        /// 0 is the fallback, so it can mean that the answer held no rank, not a real place in the
        /// league.
        /// </summary>
        public long HardRank { get; private set; }

        public long HardClearCount { get; private set; }

        public long HardClearMax { get; private set; }

        public long FullComboCount { get; private set; }

        public long FullComboRank { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            PatternCount = json.Absent("all_notes", 0L);
            HardScore = json.Absent("hard_score", 0L);
            HardRank = json.Absent("hard_score_rank", 0L);
            HardClearCount = json.Absent("hard_clear_count", 0L);
            HardClearMax = json.Absent("hard_notes", 0L);
            // The service spells this key "fullcombo" but the rank's key "full_combo"; both must
            // stay exactly as written to match.
            FullComboCount = json.Absent("fullcombo_count", 0L);
            FullComboRank = json.Absent("full_combo_rank", 0L);
        }
    }
}
