using BenchmarkDotNet.Attributes;
using Tunova.Engine.Headless;
using Tunova.Engine.Resources;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.UI.Controls;

namespace Tunova.Benchmarks.Highway;

/// <summary>
/// The note highway stepped over the dense three-minute chart on the headless host, at 720 × 1280 with the default
/// effects and beat lines. Figures are per frame: <see cref="JudgementAndHighway"/> is the judgement step plus the
/// highway step with the grade display and effects reacting; <see cref="WholeFrame"/> adds the engine's frame
/// (updates, tweens, layout, draw list); <see cref="HighwayWithNothingPassing"/> is the steady state, notes on
/// screen but none entering, leaving or judged.
/// </summary>
[MemoryDiagnoser]
public class HighwayBenchmarks
{
    private const float BPM = 150;
    private const int IDLE_FRAMES = 120;

    private static readonly DenseChart chart = new(seed: 2026);
    private static readonly ResourceRegistry skins = CreateSkins();

    private Play play = null!;
    private Play idle = null!;

    [IterationSetup(Targets = [nameof(JudgementAndHighway), nameof(WholeFrame)])]
    public void SetupPlay() => play = new Play(DenseNotes());

    [GlobalSetup(Target = nameof(HighwayWithNothingPassing))]
    public void SetupIdle()
    {
        // Four holds filling the screen for a long while: every frame refreshes and moves, nothing passes.
        var holds = Enumerable.Range(0, NoteInfo.LANE_COUNT).Select(l => new NoteInfo(l, 1f + l * 0.1f, 600f, NoteInfo.TRIGGER_NOTE, 0));
        idle = new Play(holds);
        idle.Panel.Seek(0.5f);
    }

    [Benchmark(OperationsPerInvoke = DenseChart.FRAMES)]
    public int JudgementAndHighway()
    {
        var times = chart.Times;
        var masks = chart.Masks;
        for (var k = 0; k < DenseChart.FRAMES; k++)
        {
            play.Step(times[k], masks[k]);
        }
        return play.Panel.PooledNoteCount;
    }

    [Benchmark(OperationsPerInvoke = DenseChart.FRAMES)]
    public int WholeFrame()
    {
        var times = chart.Times;
        var masks = chart.Masks;
        for (var k = 0; k < DenseChart.FRAMES; k++)
        {
            play.Step(times[k], masks[k]);
            play.Host.Step();
        }
        return play.Host.Loop.DrawList.Vertices.Count;
    }

    [Benchmark(OperationsPerInvoke = IDLE_FRAMES)]
    public int HighwayWithNothingPassing()
    {
        var time = 0.5f;
        for (var k = 0; k < IDLE_FRAMES; k++)
        {
            idle.Panel.Seek(time);
            time += DenseChart.FRAME_TIME;
        }
        // Back to where it started, so every invocation sees the same screen.
        idle.Panel.Seek(0.5f);
        return idle.Panel.PooledNoteCount;
    }

    private static IEnumerable<NoteInfo> DenseNotes() =>
        chart.Infos.Append(new NoteInfo(0, 0, 0, NoteInfo.TRIGGER_TEMPO, BPM));

    private static ResourceRegistry CreateSkins()
    {
        var registry = new ResourceRegistry();
        NoteSkins.Register(registry);
        return registry;
    }

    /// <summary>One play's highway, grade display and judgement engine on a fresh headless host.</summary>
    private sealed class Play
    {
        public Play(IEnumerable<NoteInfo> infos)
        {
            if (!NotePattern.TrySplit(infos, DenseChart.TRACK_LENGTH, out var pattern))
            {
                throw new InvalidOperationException("the benchmark chart has no playable note");
            }
            var environment = new IngameEnvironment(1300, 250, 0, IngameEnvironment.GameOptions.GRAPHIC_PRESET_DEFAULT);
            Panel = Host.Root.Add(new ControlNotePanel2(skins));
            Panel.Stretch();
            Panel.Setup(pattern.Notes, pattern.Markers, environment, 2, NoteSkins.DEFAULT);
            var grade = Host.Root.Add(new ControlGrade("Grade", Panel, Panel.Skin!) { UseAnimator = true });
            Logic = new IngameLogic2(pattern.Notes, DenseChart.TIME_LENGTH, 2, false, false);
            _ = new HighwayEvents(Logic, Panel, grade, () => Time);
        }

        public HeadlessHost Host { get; } = new();

        public ControlNotePanel2 Panel { get; }

        public IngameLogic2 Logic { get; }

        /// <summary>The play clock of the frame being stepped.</summary>
        public float Time { get; private set; }

        public void Step(float time, byte mask)
        {
            Time = time;
            Logic.Seek(time, mask);
            Panel.Seek(time);
        }
    }
}
