/*
 * Tests the console's numbers at three levels: the quantile arithmetic on bare bucket counts, the
 * figures read over HTTP from services with one or two instances, and the drawing built directly
 * from a chart and an input log. The HTTP tests start their own services instead of sharing a
 * fixture, because they assert exact counts that other tests' plays would disturb. Latencies reach
 * the database by periodic sampling while plays are rows at once, so one figure has to be polled
 * for and the other does not.
 */
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.Server.Metrics;
using Tunova.Server.Operators;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Operators;

/// <summary>The console's figures: percentiles from the shared buckets, the whole service's counts, and the drawing of a play.</summary>
public sealed class ConsoleFiguresTests
{
    /// <summary>
    /// Each row gives bucket counts, the quantile and the expected seconds. For the p99 of 98 fast
    /// and 2 slow requests the rank is 0.99 × 100 = 99, which is 1 of the 2 requests into the 0.5-1
    /// s bucket, so 0.5 + 0.5 × 1/2 = 0.75. A single request at the median lies halfway through
    /// 0.05-0.1, giving 0.075.
    /// </summary>
    public static TheoryData<string, long[], double, double?> Quantiles => new()
    {
        { "no requests", new long[14], 0.5, null },
        { "one request in the 50-100 ms bucket", Counts((6, 1)), 0.5, 0.075 },
        { "half fast, half slow: the median at the top of the fast bucket", Counts((0, 50), (9, 50)), 0.5, 0.001 },
        { "the p99 of two slow requests in a hundred sits halfway through their 0.5-1 s bucket", Counts((2, 98), (9, 2)), 0.99, 0.75 },
        { "beyond the last bound answers the last bound", Counts((13, 3)), 0.99, 10 },
    };

    [Theory]
    [MemberData(nameof(Quantiles))]
    public void QuantileIsInterpolatedInItsBucket(string why, long[] counts, double quantile, double? seconds)
    {
        // No requests must give null, not zero; other results are compared within 1e-9 because
        // interpolation is floating-point arithmetic.
        var found = LatencyBounds.Quantile(counts, quantile);

        Assert.True(seconds == null ? found == null : Math.Abs(found!.Value - seconds.Value) < 1e-9, $"{why}: {found}");
    }

    [Fact]
    public async Task LiveFiguresAddUpEveryInstanceOnTheDatabase()
    {
        // Sampling each second keeps the wait for the latency figure within the polling loop
        // below.
        await using var first = await TestService.StartAsync(settings: new() { ["Tunova:Operators:SampleSeconds"] = "1" });
        await using var second = await TestService.StartBesideAsync(first);
        using var op = await first.SignInAsync();
        await OperatorSetup.GrantAsync(first, op);
        // The player talks to the second instance while the operator asks the first, so the
        // figures can agree only if they are gathered through the shared database.
        using var player = new ApiClient(second.BaseAddress);
        await player.LoginAsync(Guid.NewGuid());

        await player.PlayAsync(OperatorSetup.TUTORIAL, 0, SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0));

        // The play is a row at once; its request's latency arrives with the second instance's next sample.
        var live = (await op.GetAsync("console/api/live")).Json;
        Assert.Equal(1, live.GetProperty("plays_per_minute").GetInt32());
        // Waits at most 50 × 100 ms, about 5 s. If the figure is still null after that, GetDouble
        // below throws and the test fails.
        for (var i = 0; i < 50 && live.GetProperty("play_end_p50_ms").ValueKind == System.Text.Json.JsonValueKind.Null; i++)
        {
            await Task.Delay(100);
            live = (await op.GetAsync("console/api/live")).Json;
        }
        Assert.True(live.GetProperty("play_end_p99_ms").GetDouble() > 0);
        Assert.Equal(2, live.GetProperty("instances").GetInt32());
        Assert.True(live.GetProperty("players").GetInt32() >= 1);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task EveryFigureIsReadFromTheRowsOfEitherDatabase(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var op = await service.SignInAsync();
        await OperatorSetup.GrantAsync(service, op);
        // The operator plays the flagged play too, so the database holds one player and the counts
        // of 1 below are exact.
        var (playId, _) = await OperatorSetup.FlaggedPlayAsync(op);
        await op.PostJsonAsync("api/analytics", """{"events":[{"name":"LOGIN","time":0,"properties":{}}]}""");

        var history = (await op.GetAsync("console/api/history")).Json.GetProperty("points").EnumerateArray().ToList();
        var funnel = (await op.GetAsync("console/api/funnel")).Json.EnumerateArray().ToList();
        var tracks = (await op.GetAsync("console/api/tracks")).Json.EnumerateArray().ToList();
        var play = (await op.GetAsync($"console/api/plays/{playId}")).Json;

        Assert.Equal(1, (await op.GetAsync("console/api/live")).Json.GetProperty("players").GetInt32());
        // Four points an hour over 24 hours, plus one: 97.
        Assert.Equal(24 * 4 + 1, history.Count);
        // Summing over the points makes it irrelevant which of them the play falls into, and shows
        // that a flagged play still counts as played.
        Assert.Equal(1, history.Sum(p => p.GetProperty("plays").GetInt32()));
        Assert.Equal(1, funnel.Single(s => s.GetProperty("step").GetString() == "sign-in").GetProperty("players").GetInt32());
        Assert.Equal(("First Steps", 1), (tracks[0].GetProperty("title").GetString(), tracks[0].GetProperty("plays").GetInt32()));
        Assert.Equal(TestCatalogue.EASY.Length, play.GetProperty("drawing").GetProperty("notes").GetArrayLength());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, play.GetProperty("standing").ValueKind);
    }

    [Fact]
    public void DrawingColoursNotesAndInputsByTheirGrades()
    {
        var chart = TestCatalogue.EASY.Select(n => new NoteInfo(n.Lane, n.Time, n.Duration, 0, 0)).ToList();
        // The grades expected below show this run missing the first of the five notes and hitting
        // the rest.
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, 0);
        Assert.True(InputLog.TryRead(play.Log, out var log));
        // A stray press on a lane with no note near.
        var stray = log.Append(new IngameInputInfo(3, true, 5.5f)).Append(new IngameInputInfo(3, false, 5.6f)).ToList();

        // The stray press comes at 5.5, after the run's own inputs, so appending it keeps the log
        // in time order and the checks below can tell it apart by a time of 5.
        var drawing = PlayDrawing.Draw(chart, TestCatalogue.LENGTH + 2, 0, stray, NoteSkinPerks.NONE);

        // The drawing replays the log itself; its score must match the simulated run's even with
        // the stray press added.
        Assert.Equal(Util.DoubleScoreToIntScore(play.TotalScore), drawing.ReplayScore);
        Assert.Equal([IngameLogic2.GRADE_ID_MISS, 0, 0, 0, 0], drawing.Notes.Select(n => n.Grade));
        Assert.All(drawing.Inputs.Where(i => i.IsDown && i.Time < 5), i => Assert.Equal(IngameLogic2.GRADE_ID_PERFECT, i.Grade));
        Assert.Equal(PlayDrawing.NO_GRADE, drawing.Inputs.Single(i => i.IsDown && i.Time > 5).Grade);
        // The hold's release grades its tail.
        Assert.Equal(IngameLogic2.GRADE_ID_PERFECT, drawing.Inputs.Last(i => !i.IsDown && i.Lane == 0).Grade);
    }

    /// <summary>
    /// Fills the named buckets and leaves the rest zero. There is one more bucket than there are
    /// bounds, the last one taking whatever exceeds the final bound; that is bucket 13 in the rows
    /// above.
    /// </summary>
    private static long[] Counts(params (int Bucket, long Count)[] counts)
    {
        var all = new long[LatencyBounds.Seconds.Count + 1];
        foreach (var (bucket, count) in counts) all[bucket] = count;
        return all;
    }
}
