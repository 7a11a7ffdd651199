using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Music;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Metrics;

/// <summary>
/// Listens to the framework's request durations and writes this instance's counts down every few seconds as
/// <see cref="ServiceSample"/> rows, so that the console's figures add up every instance on the database. Hourly it
/// also deletes what is past its retention: old samples, old analytics events and expired console sign-ins.
/// </summary>
public sealed class ServiceSampler(
    IServiceScopeFactory scopes, IOptions<ServerOptions> options, TimeProvider time, MusicJobs jobs, IMeterFactory meters, ILogger<ServiceSampler> logger)
    : BackgroundService
{
    public const string HOSTING_METER = "Microsoft.AspNetCore.Hosting";
    public const string REQUEST_DURATION = "http.server.request.duration";
    public const string UNMATCHED = "(no route)";

    /// <summary>An instance with no requests and no uploads writes its row only this often, so that an idle service stays idle.</summary>
    public const long QUIET_WRITE_MS = 60_000;

    private static readonly TimeSpan PRUNE_EVERY = TimeSpan.FromHours(1);

    private readonly string instance = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
    private ConcurrentDictionary<(string Method, string Route), RouteCounts> counts = new();
    private MeterListener? listener;
    private long lastWrite = long.MinValue / 2;

    /// <summary>One route's requests since the last write; added to from request threads without locks.</summary>
    private sealed class RouteCounts
    {
        public long Requests;
        public long ClientErrors;
        public long ServerErrors;
        public readonly long[] Latency = new long[LatencyBounds.Seconds.Count + 1];
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        listener = new MeterListener
        {
            InstrumentPublished = (instrument, l) =>
            {
                // This service's own meter: another service in the same process (tests, the desktop) counts for itself.
                if (instrument.Meter.Name == HOSTING_METER && instrument.Name == REQUEST_DURATION && instrument.Meter.Scope == meters)
                    l.EnableMeasurementEvents(instrument);
            },
        };
        listener.SetMeasurementEventCallback<double>(OnRequest);
        listener.Start();

        var interval = TimeSpan.FromSeconds(Math.Max(1, options.Value.Operators.SampleSeconds));
        var lastPrune = DateTimeOffset.MinValue;
        using var timer = new PeriodicTimer(interval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await WriteAsync(stoppingToken);
                    if (time.GetUtcNow() - lastPrune > PRUNE_EVERY)
                    {
                        lastPrune = time.GetUtcNow();
                        using var scope = scopes.CreateScope();
                        await PruneAsync(scope.ServiceProvider.GetRequiredService<TunovaDb>(), options.Value.Operators, time.NowMs(), stoppingToken);
                    }
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // A database away for a moment costs the console a few seconds of figures, never the service.
                    logger.LogWarning("The request samples could not be written: {Reason}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void OnRequest(Instrument instrument, double seconds, ReadOnlySpan<KeyValuePair<string, object?>> tags, object? state)
    {
        string method = "", route = UNMATCHED;
        var status = 0;
        foreach (var tag in tags)
        {
            switch (tag.Key)
            {
                case "http.request.method": method = tag.Value as string ?? ""; break;
                case "http.route": route = tag.Value as string ?? UNMATCHED; break;
                case "http.response.status_code": status = tag.Value is int code ? code : 0; break;
            }
        }
        var entry = counts.GetOrAdd((method, route), _ => new RouteCounts());
        Interlocked.Increment(ref entry.Requests);
        if (status is >= 400 and < 500) Interlocked.Increment(ref entry.ClientErrors);
        if (status >= 500) Interlocked.Increment(ref entry.ServerErrors);
        Interlocked.Increment(ref entry.Latency[LatencyBounds.BucketOf(seconds)]);
    }

    private async Task WriteAsync(CancellationToken cancellationToken)
    {
        var now = time.NowMs();
        var queue = jobs.OpenCount;
        if (counts.IsEmpty && queue == 0 && now - lastWrite < QUIET_WRITE_MS) return;
        lastWrite = now;
        var taken = Interlocked.Exchange(ref counts, new ConcurrentDictionary<(string, string), RouteCounts>());
        var rows = new List<ServiceSample> { new() { Instance = instance, At = now, Route = "", UploadQueue = queue } };
        foreach (var ((method, route), c) in taken)
            rows.Add(new ServiceSample
            {
                Instance = instance,
                At = now,
                Route = RouteName(method, route),
                Requests = c.Requests,
                ClientErrors = c.ClientErrors,
                ServerErrors = c.ServerErrors,
                Latency = string.Join(',', c.Latency),
            });
        using var scope = scopes.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var batch = new SqlBatch();
        foreach (var row in rows) SqlInsert.Add(batch, db.Model, row);
        await scope.ServiceProvider.GetRequiredService<Writer>().RunAsync(db, write => write.ExecuteAsync(batch), cancellationToken);
    }

    /// <summary>How samples name a route: "POST api/play/request/{id}", as the console shows it.</summary>
    public static string RouteName(string method, string route) => (method + " " + route.TrimStart('/')).Trim();

    /// <summary>Deletes what is past its retention at <paramref name="now"/>: samples, analytics events and console sign-ins.</summary>
    internal static async Task PruneAsync(TunovaDb db, Operators.OperatorOptions operators, long now, CancellationToken cancellationToken)
    {
        var samplesBefore = now - operators.SampleRetentionHours * 3_600_000L;
        var eventsBefore = now - operators.AnalyticsRetentionDays * 86_400_000L;
        await db.ServiceSamples.Where(s => s.At < samplesBefore).ExecuteDeleteAsync(cancellationToken);
        await db.AnalyticsEvents.Where(e => e.ReceivedAt < eventsBefore).ExecuteDeleteAsync(cancellationToken);
        await db.OperatorSessions.Where(s => s.ExpiresAt < now).ExecuteDeleteAsync(cancellationToken);
    }

    public override void Dispose()
    {
        listener?.Dispose();
        base.Dispose();
    }
}
