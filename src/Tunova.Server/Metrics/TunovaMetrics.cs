using System.Diagnostics.Metrics;

namespace Tunova.Server.Metrics;

/// <summary>
/// The service's own meters, named after OpenTelemetry's conventions under "tunova." with their units. Each is
/// recorded by one call where its event happens; the tags are fixed boxed values, so recording allocates nothing.
/// </summary>
public sealed class TunovaMetrics : IDisposable
{
    public const string METER = "Tunova.Server";

    public const string OUTCOME = "tunova.play.outcome";
    public const string METHOD = "tunova.sign_in.method";
    public const string KIND = "tunova.purchase.kind";

    /// <summary>The sign-in method of a device's anonymous sign-in.</summary>
    public const string METHOD_DEVICE = "anony";

    /// <summary>The purchase kind of a track; goods of the shop are tagged with their item type.</summary>
    public const string KIND_TRACK = "track";

    public const string RANKING = "tunova.ranking.kind";

    private static readonly object[] outcomes = ["complete", "fail", "abandon", "other"];
    private static readonly object[] rankings = ["track", "hard_score", "full_combo"];

    private readonly Meter meter;

    public TunovaMetrics(IMeterFactory meters)
    {
        meter = meters.Create(METER);
        PlaysStarted = meter.CreateCounter<long>("tunova.plays.started", "{play}", "Plays registered before they start.");
        PlaysEnded = meter.CreateCounter<long>("tunova.plays.ended", "{play}", "Play results stored, by how the play ended.");
        PlaysFlagged = meter.CreateCounter<long>("tunova.plays.flagged", "{play}", "Play results whose claim exceeded their replay.");
        PlayEndDuration = meter.CreateHistogram<double>("tunova.play_end.duration", "s", "Time to check and store a play result.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = LatencyBounds.Seconds });
        ReplayDuration = meter.CreateHistogram<double>("tunova.replay.duration", "s", "Time to replay a play's input log.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = LatencyBounds.Seconds });
        SignIns = meter.CreateCounter<long>("tunova.sign_ins", "{sign_in}", "Access tokens handed out, by sign-in method.");
        Purchases = meter.CreateCounter<long>("tunova.purchases", "{purchase}", "Purchases, by kind of good.");
        VynGranted = meter.CreateCounter<long>("tunova.vyn.granted", "{vyn}", "Vyn added to players' balances.");
        VynSpent = meter.CreateCounter<long>("tunova.vyn.spent", "{vyn}", "Vyn taken from players' balances.");
        UploadAnalysisDuration = meter.CreateHistogram<double>("tunova.upload.analysis.duration", "s", "Time to chart an uploaded track.");
        RankingReads = meter.CreateCounter<long>("tunova.ranking.reads", "{read}", "Rankings read.");
    }

    public Counter<long> PlaysStarted { get; }

    public Counter<long> PlaysEnded { get; }

    public Counter<long> PlaysFlagged { get; }

    public Histogram<double> PlayEndDuration { get; }

    public Histogram<double> ReplayDuration { get; }

    public Counter<long> SignIns { get; }

    public Counter<long> Purchases { get; }

    public Counter<long> VynGranted { get; }

    public Counter<long> VynSpent { get; }

    public Histogram<double> UploadAnalysisDuration { get; }

    public Counter<long> RankingReads { get; }

    /// <summary>The upload queue's length, read when the meters are collected.</summary>
    public void ObserveUploadQueue(Music.MusicJobs jobs) =>
        meter.CreateObservableUpDownCounter("tunova.upload.queue.size", () => jobs.OpenCount, "{upload}", "Uploads waiting or being charted.");

    /// <summary>The outcome tag of a play-end "play_type" (0 complete, 1 fail, 2 abandon).</summary>
    public static KeyValuePair<string, object?> Outcome(int playType) => new(OUTCOME, outcomes[playType is >= 0 and <= 2 ? playType : 3]);

    public static KeyValuePair<string, object?> Ranking(Rankings.RankingKind kind) => new(RANKING, rankings[(int)kind]);

    public static KeyValuePair<string, object?> Method(string method) => new(METHOD, method);

    public static KeyValuePair<string, object?> Kind(string kind) => new(KIND, kind);

    public void Dispose() => meter.Dispose();
}
