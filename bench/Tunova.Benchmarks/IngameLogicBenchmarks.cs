using BenchmarkDotNet.Attributes;
using Tunova.Ingame;

namespace Tunova.Benchmarks;

/// <summary>
/// The judgement engine's per-frame step on a dense chart. Figures are per frame (one <see cref="IngameLogic2.Seek"/>).
/// </summary>
[MemoryDiagnoser]
public class IngameLogicBenchmarks
{
    private const int IDLE_FRAMES = 150;

    private static readonly DenseChart chart = new(seed: 2026);

    // Several plays per iteration keep an iteration long enough to time well.
    private const int PLAYS = 16;

    private readonly IngameLogic2[] logics = new IngameLogic2[PLAYS];
    private IngameLogic2 idleLogic = null!;
    private InputTimeline idleTimeline = null!;
    private int graded;

    [GlobalSetup]
    public void ReportChart()
    {
        idleLogic = CreateLogic(withHandlers: true);
        var sample = CreateLogic(withHandlers: false);
        RunPlay(sample);
        var r = sample.IngameResult;
        Console.WriteLine(
            $"// chart: {chart.Infos.Count} notes, {chart.Units} units, {DenseChart.FRAMES} frames; the touches score " +
            $"{r.TotalScore:0} ({r.HitCountPerfect}/{r.HitCountGreat}/{r.HitCountGood}/{r.HitCountBad}/{r.MissCount}), " +
            $"max combo {r.MaxCombo}, {r.InputInfos.Count} log records");
    }

    [IterationSetup(Targets = [nameof(PlayWithHandlers)])]
    public void SetupWithHandlers() => CreateLogics(withHandlers: true);

    [IterationSetup(Targets = [nameof(PlayWithoutHandlers)])]
    public void SetupWithoutHandlers() => CreateLogics(withHandlers: false);

    /// <summary>A whole play with the play screen's three handlers attached.</summary>
    [Benchmark(OperationsPerInvoke = PLAYS * DenseChart.FRAMES)]
    public int PlayWithHandlers() => RunPlays();

    /// <summary>A whole play with no handler, as the service replays a log.</summary>
    [Benchmark(OperationsPerInvoke = PLAYS * DenseChart.FRAMES)]
    public int PlayWithoutHandlers() => RunPlays();

    /// <summary>Frames of the count-in, which judge nothing, with the handlers attached.</summary>
    [Benchmark(OperationsPerInvoke = IDLE_FRAMES)]
    public float FramesJudgingNothing()
    {
        var time = DenseChart.START_TIME;
        for (var k = 0; k < IDLE_FRAMES; k++)
        {
            idleLogic.Seek(time, 0);
            time += DenseChart.FRAME_TIME;
        }
        return idleLogic.Life;
    }

    // A timeline only moves forwards, so each run of the count-in frames needs a fresh one.
    [IterationSetup(Targets = [nameof(TimelineFramesJudgingNothing)])]
    public void SetupTimeline() => idleTimeline = new InputTimeline(CreateLogic(withHandlers: true), chart.Infos);

    /// <summary>The same frames as the play screen steps them, through the timeline the service replays with.</summary>
    [Benchmark(OperationsPerInvoke = IDLE_FRAMES)]
    public float TimelineFramesJudgingNothing()
    {
        var time = DenseChart.START_TIME;
        for (var k = 0; k < IDLE_FRAMES; k++)
        {
            idleTimeline.AdvanceTo(time);
            time += DenseChart.FRAME_TIME;
        }
        return idleTimeline.Time;
    }

    private int RunPlays()
    {
        var perfects = 0;
        foreach (var logic in logics) perfects += RunPlay(logic);
        return perfects;
    }

    private static int RunPlay(IngameLogic2 logic)
    {
        var times = chart.Times;
        var masks = chart.Masks;
        for (var k = 0; k < DenseChart.FRAMES; k++) logic.Seek(times[k], masks[k]);
        return logic.IngameResult.HitCountPerfect;
    }

    private void CreateLogics(bool withHandlers)
    {
        for (var i = 0; i < PLAYS; i++) logics[i] = CreateLogic(withHandlers);
    }

    private IngameLogic2 CreateLogic(bool withHandlers)
    {
        var created = new IngameLogic2(chart.CreateNotes(), DenseChart.TIME_LENGTH, 2, false, false);
        if (withHandlers)
        {
            created.Graded += (_, _) => graded++;
            created.InputExecuted += (_, _) => graded++;
            created.Finished += (_, _) => graded++;
        }
        return created;
    }
}
