using System.Text.Json.Nodes;
using Tunova.Ingame;

namespace Tunova.Web.Api;

/// <summary>
/// The input log of a ranked play, any player's, with its chart, the player's sync offset and the score and counts it
/// was ranked with. A play that cannot be watched (flagged, on no ranking) is refused with the service's message.
/// </summary>
public sealed class WebApiPlayLog : WebApiRequestGet<WebApiPlayLog.Response>
{
    public const string URI = "api/play/{0}/log";

    public WebApiPlayLog(IRoutineRunner runner, Action<Response?>? callback, long playID)
        : base(runner, WebApi.SignedArgs(string.Format(URI, playID)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public long PlayID { get; private set; }

        public long ProductID { get; private set; }

        public int Difficulty { get; private set; }

        /// <summary>Who played it.</summary>
        public string Nickname { get; private set; } = "";

        public int Score { get; private set; }

        public bool IsFullCombo { get; private set; }

        /// <summary>Perfect, great, good, bad, miss.</summary>
        public int[] HitCounts { get; private set; } = [];

        public int MaxCombo { get; private set; }

        /// <summary>The player's sync offset, seconds: the music was heard at the play clock minus this.</summary>
        public float SyncTime { get; private set; }

        /// <summary>The note skin whose perks the play was judged with; watching applies the same.</summary>
        public string NoteSkin { get; private set; } = NoteSkinPerks.NONE;

        /// <summary>Every press and release, in log order, at its play clock time.</summary>
        public IReadOnlyList<IngameInputInfo> InputInfos { get; private set; } = [];

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            PlayID = json.Required<long>("play_id");
            ProductID = json.Required<long>("product_id");
            Difficulty = json.Required<int>("difficulty");
            Nickname = json.RequiredText("user_name");
            Score = json.Required<int>("score");
            IsFullCombo = json.Required<bool>("is_fullcombo");
            HitCounts = [json.Required<int>("hit_perfect"), json.Required<int>("hit_great"), json.Required<int>("hit_good"), json.Required<int>("hit_bad"), json.Required<int>("miss")];
            MaxCombo = json.Required<int>("max_combo");
            SyncTime = json.Required<float>("sync_time");
            NoteSkin = json.RequiredText("note_skin");
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(json.RequiredText("play_log_binary"));
            }
            catch (FormatException e)
            {
                throw new System.Text.Json.JsonException("\"play_log_binary\" is not base64", e);
            }
            if (!InputLog.TryRead(bytes, out var records))
            {
                throw new System.Text.Json.JsonException("\"play_log_binary\" is not an input log");
            }
            InputInfos = records;
        }
    }
}
