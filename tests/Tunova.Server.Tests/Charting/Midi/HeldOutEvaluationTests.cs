using Xunit.Abstractions;

namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>
/// Pieces the charting was never tuned on, rendered from MIDI so every onset, beat and tempo is known: steady ones,
/// swung ones, ones in 3/4 and ones whose tempo changes, made from the packaged pieces where the package has none.
/// </summary>
public sealed class HeldOutEvaluationTests(ITestOutputHelper output)
{
    /// <summary>
    /// The median onset F-measure asked for. Today's detector reaches 0.945 on these pieces, aubio's 0.948: both fire
    /// on or miss notes of the swelling and quiet instruments, which the detector's noise-floor work is to fix.
    /// </summary>
    private const double ONSET_F_MEDIAN = 0.95;

    private const double BEAT_F_MEDIAN = 0.9;

    private static readonly (string Name, string File, Func<MidiFile, MidiFile> Edit)[] Pieces =
    [
        ("linns basket", "linns_basket", m => m),
        ("mighty giant run", "mighty_giant_run", m => m),
        ("no work song", "no_work_song_redfarn", m => m),
        ("modern motion", "modern_motion", m => m),
        ("city blues", "city_blues_redfarn", m => m),
        ("say what", "say_what_redfarn", m => m),
        ("linns basket swung", "linns_basket", m => m.Swung(2.0 / 3)),
        ("no work song swung", "no_work_song_redfarn", m => m.Swung(2.0 / 3)),
        ("say what in 3/4", "say_what_redfarn", m => m.InThree()),
        ("linns basket in 3/4", "linns_basket", m => m.InThree()),
        ("mighty giant run 160 to 128", "mighty_giant_run", m => m.WithTempo([(0, 160), (m.TicksPerQuarter * 64L, 128)])),
        ("keep on rolling 104 to 130", "keep_on_rolling", m => m.WithTempo([(0, 104), (m.TicksPerQuarter * 36L, 130)])),
        ("chemistry lab 119 to 148.75", "chemistry_lab", m => m.WithTempo([(0, 119), (m.TicksPerQuarter * 40L, 148.75)])),
        ("relax song 120, 150, 120", "relax_song", m => m.WithTempo([(0, 120), (m.TicksPerQuarter * 32L, 150), (m.TicksPerQuarter * 64L, 120)])),
    ];

    public static TheoryData<string> Names => new(Pieces.Select(p => p.Name));

    /// <summary>Every piece, rendered and analysed side by side on first use.</summary>
    private static readonly Lazy<Dictionary<string, HeldOutPiece>> All = new(() =>
    {
        var analysed = new System.Collections.Concurrent.ConcurrentDictionary<string, HeldOutPiece>();
        Parallel.ForEach(Pieces, p => analysed[p.Name] = HeldOutPiece.Of(p.Name, p.File, p.Edit));
        return new Dictionary<string, HeldOutPiece>(analysed);
    });

    [MidiFact]
    public void OnsetsAndBeatsOfHeldOutPiecesAreFoundAsTheMidiHasThem()
    {
        foreach (var piece in All.Value.Values.OrderBy(p => p.Name))
        {
            var aubio = piece.Aubio();
            output.WriteLine($"{piece.Name}: onset F {piece.OnsetF:0.000}, beat F {piece.BeatF:0.000}"
                + (aubio is { } a ? $"; aubio onset F {a.OnsetF:0.000}, beat F {a.BeatF:0.000}" : ""));
        }

        var onsetF = MusicMeasures.Median(All.Value.Values.Select(p => p.OnsetF));
        var beatF = MusicMeasures.Median(All.Value.Values.Select(p => p.BeatF));
        Assert.True(onsetF >= ONSET_F_MEDIAN, $"median onset F {onsetF:0.000} within 50 ms");
        Assert.True(beatF >= BEAT_F_MEDIAN, $"median beat F {beatF:0.000} within 70 ms");
    }

    [MidiTheory]
    [MemberData(nameof(Names))]
    public void TempoIsRightInEverySectionAndEachChangeIsFoundWithinABeat(string name)
    {
        var piece = All.Value[name];
        output.WriteLine($"found {string.Join(", ", piece.Track.Tempo.Select(t => $"{t.Bpm:0.00} bpm from {t.Seconds:0.00} s"))}");
        output.WriteLine($"truth {string.Join(", ", piece.Truth.Sections.Select(s => $"{s.Bpm:0.00} bpm from {s.From:0.00} s"))}");

        foreach (var (from, to, bpm) in piece.Truth.Sections)
        {
            var beat = 60 / bpm;
            for (var t = from + beat; t < to - beat; t += beat / 2)
            {
                Assert.InRange(piece.BpmAt(t) / bpm, 0.99, 1.01);
            }
        }

        foreach (var (from, _, bpm) in piece.Truth.Sections.Skip(1))
        {
            Assert.Contains(piece.Track.Tempo, t => Math.Abs(t.Seconds - from) <= 60 / bpm);
        }
    }

    [MidiTheory]
    [MemberData(nameof(Names))]
    public void ChartsOfHeldOutPiecesFollowTheirOnsets(string name)
    {
        var piece = All.Value[name];

        Assert.Equal(3, piece.Track.Charts.Count);
        foreach (var chart in piece.Track.Charts)
        {
            ChartMakerTests.AssertNotesFollowTheirOnsets(chart, piece.Track.Onsets);
        }
    }
}
