/*
 * Loads play statistics with a GET whose headers are put together here instead of by
 * WebApi.SignedArgs. Headers builds the description before the base constructor runs, and Read
 * later maps the JSON to properties. Fallbacks in Read equal the initial property values, so a
 * statistic without a value looks the same as one not yet loaded; change both together.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The user's play statistics, reported to analytics. Sends "X-Authorization" before the base headers.</summary>
public sealed class WebApiUserProperty : WebApiRequestGet<WebApiUserProperty.Response>
{
    public const string URI = "api/user/property";

    public WebApiUserProperty(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, Headers(), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    /// <summary>
    /// Static because its result is an argument to the base constructor, where the instance cannot
    /// be used yet. The prefix is added here since the description needs the full address.
    /// </summary>
    private static WebApiArgsHeader Headers()
    {
        var args = new WebApiArgsHeader(WebApi.API_PREFIX + URI);
        // Must come before AddBaseHeader: headers keep the order in which their keys were first
        // added, and a later value for the same key does not move it.
        WebApiHelper.AddAuthHeader(args);
        WebApiHelper.AddBaseHeader(args);
        return args;
    }

    public sealed class Response : WebApiJsonResponse
    {
        public long Playtime { get; private set; }

        public long NumberOfPlay { get; private set; }

        public long NumberOfSuccess { get; private set; }

        public long NumberOfFail { get; private set; }

        public long NumberOfGiveUp { get; private set; }

        public long NumberOfRetry { get; private set; }

        public string Membership { get; private set; } = "default";

        public long Level { get; private set; } = 1;

        /// <summary>-1 when the user never played.</summary>
        public long DaySinceLastGamePlayed { get; private set; } = -1;

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            // Stored as delivered, without the division by 60 that WebApiUserRecord applies to its
            // own play time.
            Playtime = json.NullAs("playtime", 0L);
            NumberOfPlay = json.Absent("number_of_play", 0L);
            NumberOfSuccess = json.Absent("number_of_success", 0L);
            NumberOfFail = json.Absent("number_of_fail", 0L);
            NumberOfGiveUp = json.Absent("number_of_giveup", 0L);
            NumberOfRetry = json.Absent("number_of_retry", 0L);
            Membership = json.AbsentOrNull("membership", "default");
            Level = json.Absent("level", 1L);
            DaySinceLastGamePlayed = json.NullAs("day_since_last_game_played", -1L);
        }
    }
}
