using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The wallet event's current round and the user's standing in it.</summary>
public sealed class WebApiOntoEvent : WebApiRequestGet<WebApiOntoEvent.Response>
{
    public const string URI = "api/event/onto/current";

    public WebApiOntoEvent(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public int Round { get; private set; }

        public int Difficulty { get; private set; }

        public long TrackID { get; private set; }

        /// <summary>The service's clock, Unix seconds.</summary>
        public long ServerTime { get; private set; }

        /// <summary>When the next round starts, Unix seconds by the service's clock.</summary>
        public long NextRoundTime { get; private set; }

        public bool ClearedEvent { get; private set; }

        public long MyTotalScore { get; private set; }

        public long MyTotalRank { get; private set; }

        public bool ClearedAny { get; private set; }

        /// <summary>The service's clock minus the device's, in seconds, taken when the answer was read.</summary>
        public double DSeconds { get; private set; }

        /// <summary>Seconds left until the next round, by the service's clock.</summary>
        public float RemainSeconds => (float)(NextRoundTime - (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000d + DSeconds));

        protected override bool LogsBody => true;

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            Round = json.Required<int>("event_round");
            Difficulty = json.Required<int>("difficulty");
            TrackID = json.Required<long>("product_id");
            ServerTime = json.Required<long>("current_timestamp");
            NextRoundTime = json.Required<long>("next_round_timestamp");
            ClearedEvent = json.Required<bool>("user_clear");
            MyTotalScore = json.Absent("user_score", 0L);
            MyTotalRank = json.Absent("total_rank", 0L);
            ClearedAny = json.Required<bool>("random_clear");
            DSeconds = ServerTime - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000d;
        }
    }
}
