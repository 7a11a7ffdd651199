using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Tunova.Web.Api;

/// <summary>
/// Reports a finished play with its counts, timing settings and binary input log (so the form is
/// multipart); the answer gives fan points, standing and any level-up.
/// </summary>
public sealed class WebApiPlayEnd : WebApiRequestPost<WebApiPlayEnd.Response>
{
    public const string URI = "api/play/request/{0}";

    /// <param name="score">The total score; it travels rounded half to even and held within 0 and 100000.</param>
    /// <param name="hitCounts">Perfect, great, good, bad and miss, in that order.</param>
    /// <param name="playTime">The play clock at submission, in seconds.</param>
    /// <param name="syncTime">The sync offset, in seconds.</param>
    /// <param name="noteSpeedByPPS">The value sent as "note_speed": the drop speed already scaled as the service counts it.</param>
    /// <param name="tappedTiming">The binary input log.</param>
    public WebApiPlayEnd(
        IRoutineRunner runner,
        Action<Response?>? callback,
        long playStartID,
        long productID,
        int difficulty,
        double score,
        int endType,
        bool isFullcombo,
        int[] hitCounts,
        float playTime,
        float syncTime,
        float noteSpeedByPPS,
        byte[] tappedTiming,
        bool retry)
        : base(runner, WebApi.SignedForm(string.Format(CultureInfo.InvariantCulture, URI, playStartID)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
        if (hitCounts.Length != 5)
        {
            throw new ArgumentException("five hit counts are expected: perfect, great, good, bad, miss", nameof(hitCounts));
        }

        Args.AddFormField("product_id", productID);
        Args.AddFormField("difficulty", difficulty);
        Args.AddFormField("score", Util.DoubleScoreToIntScore(score));
        Args.AddFormField("play_type", endType);
        Args.AddFormField("is_fullcombo", isFullcombo ? 1 : 0);
        Args.AddFormField("play_duration", FloatText(playTime));
        Args.AddFormField("note_speed", FloatText(noteSpeedByPPS));
        Args.AddFormField("sync_time", FloatText(syncTime));
        Args.AddFormField("play_log", "");
        Args.AddBytes("play_log_binary", tappedTiming);
        Args.AddFormField("device", DeviceModel);
        Args.AddFormField("retry", retry ? 1 : 0);
        Args.AddFormField("hit_perfect", hitCounts[0]);
        Args.AddFormField("hit_great", hitCounts[1]);
        Args.AddFormField("hit_good", hitCounts[2]);
        Args.AddFormField("hit_bad", hitCounts[3]);
        Args.AddFormField("miss", hitCounts[4]);
    }

    /// <summary>The platform's device description, sent as "device".</summary>
    public static string DeviceModel => $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";

    /// <summary>Up to seven significant digits, no trailing zeros, '.' as the decimal point.</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Unlike other answers, an unreadable one still reaches the caller, with <see cref="IsSucceed"/> false.</summary>
    public sealed class Response : WebApiResponse
    {
        public long Fanpoint { get; private set; }

        public float TopPercent { get; private set; }

        public long FanpointBasicScore { get; private set; }

        public long FanpointDifficulty { get; private set; }

        public long FanpointFirstPlay { get; private set; }

        public long FanpointFullCombo { get; private set; }

        public long FanpointSuperplay { get; private set; }

        public long FanpointPremium { get; private set; }

        public long LevelUp { get; private set; }

        public long Level { get; private set; }

        /// <summary>The reward of a level-up, or null.</summary>
        public RewardInfo? LevelUpReward { get; private set; }

        public bool IsSucceed { get; private set; }

        public override void DataReceived(WebApiTransfer request)
        {
            WebLog.Logger.LogDebug("{Body}", WebLog.Redact(request.Text));
            try
            {
                Read(WebJson.Parse(request.Text));
                IsSucceed = true;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                WebLog.Logger.LogWarning("play end answer unreadable : {Error}", e.Message);
            }
        }

        private void Read(JsonNode json)
        {
            Fanpoint = json.Required<long>("fanpoint");
            TopPercent = json.Required<float>("top_percent");
            FanpointBasicScore = json.Absent("fanpoint_score", 0L);
            FanpointDifficulty = json.Absent("fanpoint_difficulty", 0L);
            FanpointFirstPlay = json.Absent("fanpoint_first_play", 0L);
            FanpointFullCombo = json.Absent("fanpoint_full_combo", 0L);
            FanpointSuperplay = json.Absent("fanpoint_super_play", 0L);
            FanpointPremium = json.Absent("fanpoint_premium", 0L);
            LevelUp = json.Absent("level_up", 0L);
            Level = json.AsObject().ContainsKey("level") ? json.Required<long>("level") : WebApi.CurrentUser.Level;
            var reward = json.Required<JsonNode?>("level_up_reward");
            LevelUpReward = reward is null ? null : new RewardInfo(reward);
        }
    }
}
