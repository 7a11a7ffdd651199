/*
 * Loads the user's grade, combo and clear totals with a signed GET. Read copies each figure from
 * its key with 0 as the fallback, and converts only the play time.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The user's play record: grades, clears, play time.</summary>
public sealed class WebApiUserRecord : WebApiRequestGet<WebApiUserRecord.Response>
{
    public const string URI = "api/user/play-record";

    public WebApiUserRecord(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public long GradeS { get; private set; }

        public long GradeA { get; private set; }

        public long GradeB { get; private set; }

        public long FullCombo { get; private set; }

        public long Perfect { get; private set; }

        public long EasyClearCount { get; private set; }

        public long NormalClearCount { get; private set; }

        public long HardClearCount { get; private set; }

        /// <summary>
        /// Taken from "clear_count" as sent, not added up from the three difficulty counts, so it
        /// need not equal their sum.
        /// </summary>
        public long ClearCount { get; private set; }

        /// <summary>Whole minutes played.</summary>
        public long PlayTime { get; private set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            GradeS = json.Absent("s", 0L);
            GradeA = json.Absent("a", 0L);
            GradeB = json.Absent("b", 0L);
            FullCombo = json.Absent("full_combo", 0L);
            Perfect = json.Absent("perfect", 0L);
            EasyClearCount = json.Absent("easy_clear_count", 0L);
            NormalClearCount = json.Absent("normal_clear_count", 0L);
            HardClearCount = json.Absent("hard_clear_count", 0L);
            ClearCount = json.Absent("clear_count", 0L);
            // Integer division turns the delivered seconds into minutes and drops the remainder:
            // 3599 gives 59 and 59 gives 0. The 0L fallback makes the value read as a long, so
            // totals beyond the int range fit.
            PlayTime = json.Absent("play_time", 0L) / 60;
        }
    }
}
