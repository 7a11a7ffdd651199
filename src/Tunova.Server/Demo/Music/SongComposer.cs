/*
 * Composes a whole demo song as a beat-ordered list of notes, together with its tempo map, length
 * and preview position. Compose turns the wanted seconds into bars, has them split into sections,
 * then writes each section in turn: drums and bass bar by bar, then any lead and pads. All voices
 * read their harmony from one progression, chosen in the constructor, and put their notes into one
 * shared list through Add. That list is not cleared between calls, so each song needs its own
 * composer. Every random draw advances the same generator, so adding or reordering draws changes
 * everything composed after them.
 */
namespace Tunova.Server.Demo.Music;

/// <summary>
/// Writes a song in sections (intro, verses, choruses, a break, an outro) over a four-chord
/// progression: drums by groove, a bass on the chord roots and a lead built from two-bar motifs
/// whose strong beats land on chord tones. All randomness comes from the given generator.
/// </summary>
public sealed class SongComposer
{
    private const int BEATS_PER_BAR = 4;
    private const int SECTION_BARS = 8;
    private const int EDGE_BARS = 4;

    // Chord progressions as scale degrees of each bar's chord root.
    private static readonly int[][] PROGRESSIONS =
    [
        [0, 5, 3, 4],
        [0, 4, 5, 3],
        [5, 3, 0, 4],
        [0, 3, 4, 3],
        [0, 6, 5, 4],
        [0, 2, 3, 4],
    ];

    // One-bar rhythm cells as (start beat, length in beats), from long notes to runs.
    private static readonly (double Beat, double Length)[][] SPARSE_CELLS =
    [
        [(0, 2), (2, 2)],
        [(0, 3), (3, 1)],
        [(0, 1), (1, 1), (2, 2)],
        [(0, 1.5), (1.5, 0.5), (2, 2)],
    ];

    /// <summary>
    /// The last cell leaves the downbeat silent; WriteMelody still puts its first note on the
    /// chord, because it tests the note's index as well as its beat.
    /// </summary>
    private static readonly (double Beat, double Length)[][] MEDIUM_CELLS =
    [
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 1), (3, 1)],
        [(0, 0.5), (0.5, 0.5), (1, 1), (2, 0.5), (2.5, 0.5), (3, 1)],
        [(0, 0.75), (0.75, 0.75), (1.5, 0.5), (2, 1.5), (3.5, 0.5)],
        [(0.5, 0.5), (1, 0.5), (1.5, 1), (2.5, 0.5), (3, 1)],
    ];

    /// <summary>
    /// Starts and lengths stay on quarters of a beat, the only fractions Add has swing and grid
    /// values for, and each cell ends exactly at beat 4.
    /// </summary>
    private static readonly (double Beat, double Length)[][] BUSY_CELLS =
    [
        [(0, 0.5), (0.5, 0.25), (0.75, 0.25), (1, 0.5), (1.5, 0.5), (2, 0.25), (2.25, 0.25), (2.5, 0.5), (3, 1)],
        [(0, 0.25), (0.25, 0.25), (0.5, 0.5), (1, 0.25), (1.25, 0.25), (1.5, 0.5), (2, 0.5), (2.5, 0.5), (3, 0.5), (3.5, 0.5)],
        [(0, 0.5), (0.5, 0.5), (1, 0.5), (1.5, 0.5), (2, 0.5), (2.5, 0.5), (3, 0.5), (3.5, 0.5)],
    ];

    /// <summary>
    /// Closes a melody: the last note is held from beat 2 to the bar's end, and WriteMelody settles
    /// it on the home chord.
    /// </summary>
    private static readonly (double Beat, double Length)[] CADENCE_CELL = [(0, 1), (1, 1), (2, 2)];

    private static readonly (double Beat, double Length)[][] LONG_CELLS = [[(0, 2), (2, 2)], [(0, 3), (3, 1)], [(0, 4)]];

    // Step sizes of the melody's walk and how often each is taken.
    private static readonly (int Step, double Weight)[] STEPS =
    [
        (0, 1), (1, 5), (-1, 5), (2, 3), (-2, 3), (3, 1), (-3, 1), (4, 0.5), (-4, 0.5),
    ];

    private enum SectionKind
    {
        Intro,
        Verse,
        Chorus,
        Break,
        Outro,
    }

    /// <summary>
    /// PlanSections takes blocks from the front, so the order decides what shorter songs keep: one
    /// block gives just a verse, two add the first chorus, and the break appears from five.
    /// </summary>
    private static readonly SectionKind[] BLOCK_ORDER =
    [
        SectionKind.Verse, SectionKind.Chorus, SectionKind.Verse, SectionKind.Chorus, SectionKind.Break,
        SectionKind.Chorus, SectionKind.Verse, SectionKind.Chorus, SectionKind.Chorus, SectionKind.Chorus,
    ];

    private readonly MusicStyle style;
    private readonly SeededRandom random;
    private readonly Scale scale;
    private readonly int[] progression;
    private readonly List<SongNote> notes = [];

    public SongComposer(MusicStyle style, SeededRandom random)
    {
        this.style = style;
        this.random = random;
        scale = new Scale(style.Scale, style.RootPitch);
        // Drawn before anything else, so it takes the generator's first value; every section then
        // shares these four chords.
        progression = random.Pick(PROGRESSIONS);
    }

    /// <summary>Composes about <paramref name="seconds"/> of music at <paramref name="bpm"/>,
    /// switching to <paramref name="changedBpm"/> halfway when one is given.</summary>
    public Song Compose(double bpm, double? changedBpm, double seconds)
    {
        // Minutes times bpm gives beats, and four beats make a bar: 90 seconds at 120 bpm is 45
        // bars. Only the opening tempo counts here, so a changed tempo alters the running time,
        // not the number of bars.
        var sections = PlanSections((int)Math.Round(seconds * bpm / (60.0 * BEATS_PER_BAR)));
        var tempo = new TempoMap(bpm);
        var bar = 0;
        double? previewBeat = null;
        for (var i = 0; i < sections.Count; i++)
        {
            var (kind, bars) = sections[i];
            // The switch waits for the start of the middle section, so no section is split: with
            // seven sections it comes before the fourth, at bar 20 (beat 80). A song of a single
            // section stays at bar 0 and keeps its opening tempo.
            if (changedBpm is { } changed && i == sections.Count / 2 && bar > 0)
            {
                tempo.Change(bar * BEATS_PER_BAR, changed);
            }
            if (kind == SectionKind.Chorus && previewBeat is null)
            {
                previewBeat = bar * BEATS_PER_BAR;
            }
            WriteSection(kind, bar, bars);
            bar += bars;
        }
        // Sorting is needed because a section writes its lead and pads after the drums and bass of
        // all its bars. The length counts the bars really planned, and a song without a chorus is
        // previewed from its start.
        return new Song(tempo, notes.OrderBy(n => n.Beat).ToArray(), bar * BEATS_PER_BAR, previewBeat ?? 0);
    }

    private static List<(SectionKind Kind, int Bars)> PlanSections(int bars)
    {
        var sections = new List<(SectionKind, int)>();
        if (bars >= EDGE_BARS * 2 + SECTION_BARS)
        {
            // Rounds to the nearest whole block, with exact halves going to the even number. 45
            // bars leave 37 between the edges, 4.6 blocks, so 5 are used and the song becomes 48
            // bars. Songs stop growing at ten blocks, 88 bars.
            var blocks = Math.Min(BLOCK_ORDER.Length, (int)Math.Round((bars - 2.0 * EDGE_BARS) / SECTION_BARS));
            sections.Add((SectionKind.Intro, EDGE_BARS));
            for (var i = 0; i < blocks; i++)
            {
                sections.Add((BLOCK_ORDER[i], SECTION_BARS));
            }
            sections.Add((SectionKind.Outro, EDGE_BARS));
            return sections;
        }
        // A short song (tests, or a tiny tutorial): the opening of the usual form, cut to length.
        var left = Math.Max(2, bars);
        // Each part takes what it can from the bars left, and parts left with none are dropped: 10
        // bars become a 4-bar intro and a 6-bar chorus, 15 also get a 3-bar outro.
        foreach (var (kind, length) in new[] { (SectionKind.Intro, EDGE_BARS), (SectionKind.Chorus, SECTION_BARS), (SectionKind.Outro, EDGE_BARS) })
        {
            var take = Math.Min(length, left);
            if (take > 0)
            {
                sections.Add((kind, take));
            }
            left -= take;
        }
        return sections;
    }

    private void WriteSection(SectionKind kind, int firstBar, int bars)
    {
        for (var b = 0; b < bars; b++)
        {
            WriteDrums(kind, firstBar + b, b, bars);
            WriteBass(kind, firstBar + b, b, bars);
        }
        // An intro matches no case and so has no lead or pads. The two numbers given to
        // WriteMelody are its lowest and highest scale degree; the chorus lies three degrees above
        // the verse.
        switch (kind)
        {
            case SectionKind.Verse:
                WriteMelody(firstBar, bars, -1, 6, style.Busyness);
                break;
            case SectionKind.Chorus:
                WriteMelody(firstBar, bars, 2, 9, Math.Min(1, style.Busyness + 0.2));
                WritePads(firstBar, bars, 0.35f, slowChords: false);
                break;
            case SectionKind.Break:
                WriteLongLead(firstBar, bars, slowChords: true);
                WritePads(firstBar, bars, 0.6f, slowChords: true);
                break;
            case SectionKind.Outro:
                // The lead plays in at most the first two bars, so a four-bar outro ends on bass
                // and drums alone.
                WriteLongLead(firstBar, Math.Min(2, bars), slowChords: false);
                break;
        }
    }

    /// <summary>
    /// Counts bars from the start of the song, so the progression runs on across section borders.
    /// Slow chords last two bars: bars 4 and 5 both read entry 2, where normal chords read entries
    /// 0 and 1.
    /// </summary>
    private int ChordRoot(int bar, bool slow = false) => progression[(slow ? bar / 2 : bar) % progression.Length];

    private void WriteDrums(SectionKind kind, int bar, int barInSection, int sectionBars)
    {
        var (kicks, snares, hats) = GrooveSteps();
        var lastBar = barInSection == sectionBars - 1;
        var beat0 = bar * BEATS_PER_BAR;
        switch (kind)
        {
            case SectionKind.Intro:
                AddSteps(Instrument.HiHat, beat0, hats, 0.5f);
                // The intro builds up in halves: hats alone at first, then the kick, which enters
                // in the same bar as the bass.
                if (barInSection >= sectionBars / 2)
                {
                    AddSteps(Instrument.Kick, beat0, kicks, 0.9f);
                }
                if (lastBar)
                {
                    AddFill(beat0);
                }
                return;
            case SectionKind.Break:
                AddSteps(Instrument.HiHat, beat0, [0, 4, 8, 12], 0.35f);
                if (barInSection >= sectionBars - 2)
                {
                    // The build-up into the last chorus: snares doubling in speed.
                    var step = barInSection == sectionBars - 1 ? 2 : 4;
                    // Each hit is louder than the one before: quarter notes rise from 0.4 to 0.7
                    // in the first bar, eighths from 0.4 to 0.75 in the second.
                    for (var s = 0; s < 16; s += step)
                    {
                        Add(Instrument.Snare, beat0 + s / 4.0, 0.25, 0, 0.4f + 0.4f * s / 16);
                    }
                }
                return;
            case SectionKind.Outro:
                // The final bar gets a single hit on its downbeat and returns early, leaving the
                // rest of the bar to ring.
                if (lastBar)
                {
                    Add(Instrument.Kick, beat0, 1, 0, 1f);
                    Add(Instrument.OpenHat, beat0, 1, 0, 0.7f);
                    return;
                }
                AddSteps(Instrument.Kick, beat0, kicks, 0.9f);
                AddSteps(Instrument.HiHat, beat0, hats, 0.45f);
                return;
        }
        AddSteps(Instrument.Kick, beat0, kicks, 1f);
        // In the last bar, snares from step 12 on are left out because AddFill plays all four
        // sixteenths of that beat; keeping them would double the hits.
        AddSteps(Instrument.Snare, beat0, lastBar ? snares.Where(s => s < 12).ToArray() : snares, 0.85f);
        AddSteps(kind == SectionKind.Chorus && style.Groove == DrumGroove.FourOnFloor ? Instrument.OpenHat : Instrument.HiHat, beat0, hats, 0.5f);
        if (barInSection == 0 && kind == SectionKind.Chorus)
        {
            Add(Instrument.OpenHat, beat0, 1, 0, 0.8f);
        }
        if (lastBar)
        {
            AddFill(beat0);
        }
    }

    /// <summary>
    /// Numbers are sixteenths of the bar, 0 to 15, so a beat is four steps: 4 is beat two, and 10
    /// is the "and" of beat three.
    /// </summary>
    private (int[] Kicks, int[] Snares, int[] Hats) GrooveSteps() => style.Groove switch
    {
        DrumGroove.FourOnFloor => ([0, 4, 8, 12], [4, 12], [2, 6, 10, 14]),
        DrumGroove.Backbeat => ([0, 8, 10], [4, 12], [0, 2, 4, 6, 8, 10, 12, 14]),
        DrumGroove.Breakbeat => ([0, 6, 10], [4, 12, 15], [0, 2, 4, 6, 8, 10, 12, 14]),
        DrumGroove.HalfTime => ([0, 7, 10], [8], [0, 2, 4, 6, 8, 10, 12, 14]),
        DrumGroove.TwoStep => ([0, 10], [4, 12], [0, 2, 4, 6, 8, 10, 12, 14]),
        _ => throw new InvalidOperationException($"Unknown groove {style.Groove}"),
    };

    private void AddFill(double beat0)
    {
        for (var s = 12; s < 16; s++)
        {
            Add(Instrument.Snare, beat0 + s / 4.0, 0.25, 0, 0.5f + 0.1f * (s - 12));
        }
    }

    /// <summary>
    /// Steps on a beat keep the full velocity and the others get 80 percent: a snare at 0.85 drops
    /// to 0.68 on step 15. Pitch is 0 because drums ignore it.
    /// </summary>
    private void AddSteps(Instrument instrument, double beat0, int[] steps, float velocity)
    {
        foreach (var s in steps)
        {
            var accent = s % 4 == 0 ? 1f : 0.8f;
            Add(instrument, beat0 + s / 4.0, 0.25, 0, velocity * accent);
        }
    }

    private void WriteBass(SectionKind kind, int bar, int barInSection, int sectionBars)
    {
        var beat0 = bar * BEATS_PER_BAR;
        if (kind == SectionKind.Intro && barInSection < sectionBars / 2)
        {
            return;
        }
        var root = BassPitch(scale.PitchOf(ChordRoot(bar, kind == SectionKind.Break)));
        // One note fills the bar here. The break follows the slow chords that its pads and lead
        // also use, so all three change harmony together.
        if (kind is SectionKind.Break || (kind is SectionKind.Outro && barInSection >= sectionBars - 2))
        {
            // The song ends resting on the key's root.
            Add(Instrument.Bass, beat0, 4, kind is SectionKind.Outro ? BassPitch(scale.PitchOf(0)) : root, 0.8f);
            return;
        }
        var degree = ChordRoot(bar);
        switch (style.Bass)
        {
            case BassPattern.Eighths:
                for (var i = 0; i < 8; i++)
                {
                    // The last eighth leaves the root for the tone four degrees above it, which
                    // leads into the next bar.
                    Add(Instrument.Bass, beat0 + i * 0.5, 0.4, i == 7 ? BassPitch(scale.PitchOf(degree + 4)) : root, i % 2 == 0 ? 0.85f : 0.7f);
                }
                break;
            case BassPattern.Offbeat:
                for (var i = 0; i < 4; i++)
                {
                    Add(Instrument.Bass, beat0 + i + 0.5, 0.4, root, 0.85f);
                }
                break;
            case BassPattern.Sustained:
                Add(Instrument.Bass, beat0, 3.5, root, 0.85f);
                Add(Instrument.Bass, beat0 + 3.5, 0.5, BassPitch(scale.PitchOf(degree + 4)), 0.7f);
                break;
            case BassPattern.Walking:
                var next = ChordRoot(bar + 1);
                // The fourth beat lands one degree short of the next root, approaching from below
                // when that root is higher and from above otherwise: from 0 to 5 the walk is 0, 2,
                // 4, 4; from 5 to 3 it is 5, 7, 9, 4. Each note is folded into the bass register
                // separately, so the line may jump an octave.
                int[] walk = [degree, degree + 2, degree + 4, next + (next > degree ? -1 : 1)];
                for (var i = 0; i < 4; i++)
                {
                    Add(Instrument.Bass, beat0 + i, 0.9, BassPitch(scale.PitchOf(walk[i])), 0.8f);
                }
                break;
            case BassPattern.Octaves:
                for (var i = 0; i < 8; i++)
                {
                    // The upper note is added after folding, so it deliberately lies above the
                    // bass register, from 48 to 59.
                    Add(Instrument.Bass, beat0 + i * 0.5, 0.4, i % 2 == 0 ? root : root + 12, 0.8f);
                }
                break;
        }
    }

    /// <summary>Folds a pitch into the bass register (C2 to B2).</summary>
    private static int BassPitch(int pitch)
    {
        // The range 36 to 47 holds each note name exactly once, so the two loops cannot undo each
        // other: 60 becomes 48, then 36.
        while (pitch > 47)
        {
            pitch -= 12;
        }
        while (pitch < 36)
        {
            pitch += 12;
        }
        return pitch;
    }

    /// <summary>
    /// A melody of four-bar phrases: a two-bar motif played twice per phrase, its fourth bar varied,
    /// and a cadence on the root at the end. Replays keep the motif's rhythm and steps, so it is heard
    /// again, while the chord snapping bends it to each bar's harmony.
    /// </summary>
    private void WriteMelody(int firstBar, int bars, int low, int high, double busyness)
    {
        var start = random.NextInt(low + 1, high - 1);
        var motif = new[] { NewMotifBar(busyness), NewMotifBar(busyness) };
        var degree = start;
        for (var b = 0; b < bars; b++)
        {
            var bar = firstBar + b;
            // Each phrase restarts from the same degree, so the replayed steps trace a similar
            // line instead of drifting away.
            if (b % 4 == 0)
            {
                degree = start;
            }
            // The last bar is tested first so that the cadence wins over the varied bar. Eight
            // bars run: motif 0, motif 1, motif 0, new, motif 0, motif 1, motif 0, cadence.
            var (cell, steps) = b == bars - 1 ? (CADENCE_CELL, NewSteps(CADENCE_CELL.Length))
                : b % 4 == 3 ? NewMotifBar(busyness)
                : motif[b % 2];
            for (var i = 0; i < cell.Length; i++)
            {
                var (beat, length) = cell[i];
                // Steps count from the previous note as it was after snapping, so the same motif
                // can take another path over other chords.
                degree = Math.Clamp(degree + steps[i], low, high);
                // Strong beats, a bar's first note and held notes sit on the chord; the rest pass between.
                if (i == 0 || beat % 2 == 0 || length >= 1)
                {
                    degree = NearestChordTone(degree, ChordRoot(bar), low, high);
                }
                // The closing note moves to the chord on degree 0 whatever chord the bar has, so
                // it may be that chord's root, third or fifth, whichever is nearest.
                if (b == bars - 1 && i == cell.Length - 1)
                {
                    degree = NearestChordTone(degree, 0, low, high);
                }
                // Sounding for 92 percent of the written length leaves a small gap that keeps
                // repeated pitches apart.
                Add(Instrument.Lead, bar * BEATS_PER_BAR + beat, length * 0.92, scale.PitchOf(degree), beat % 1 == 0 ? 0.9f : 0.75f);
            }
        }
    }

    private ((double Beat, double Length)[] Cell, int[] Steps) NewMotifBar(double busyness)
    {
        var cell = PickCell(busyness);
        return (cell, NewSteps(cell.Length));
    }

    /// <summary>
    /// The draws are made at once and stored in an array, so replaying a motif repeats its steps
    /// instead of drawing new ones. The count must match the cell's, as WriteMelody indexes both
    /// together.
    /// </summary>
    private int[] NewSteps(int count) => [.. Enumerable.Range(0, count).Select(_ => WeightedStep())];

    /// <summary>Long notes over the chords, for the break (chords every two bars) and the outro.</summary>
    private void WriteLongLead(int firstBar, int bars, bool slowChords)
    {
        var degree = random.NextInt(1, 5);
        for (var b = 0; b < bars; b++)
        {
            var bar = firstBar + b;
            var cell = random.Pick(LONG_CELLS);
            foreach (var (beat, length) in cell)
            {
                // The step is clamped before the search, so the search starts inside the range 0
                // to 7 and finds the nearest tone from there.
                degree = NearestChordTone(Math.Clamp(degree + WeightedStep(), 0, 7), ChordRoot(bar, slowChords), 0, 7);
                Add(Instrument.Lead, bar * BEATS_PER_BAR + beat, length * 0.95, scale.PitchOf(degree), 0.8f);
            }
        }
    }

    private void WritePads(int firstBar, int bars, float velocity, bool slowChords)
    {
        for (var b = 0; b < bars; b++)
        {
            var chord = ChordRoot(firstBar + b, slowChords);
            foreach (var tone in new[] { 0, 2, 4 })
            {
                // Every other degree is stacked on the chord's root and lowered an octave beneath
                // the lead. In Major on root 60, chord 5 uses degrees 5, 7 and 9: pitches 57, 60
                // and 64.
                Add(Instrument.Pad, (firstBar + b) * BEATS_PER_BAR, 4, scale.PitchOf(chord + tone) - 12, velocity);
            }
        }
    }

    private (double Beat, double Length)[] PickCell(double busyness)
    {
        // One draw decides between all three groups. At busyness 0.6, values below 0.3 give a busy
        // cell, below 0.65 a medium one, the rest a sparse one; medium keeps its 35 percent at any
        // busyness from 0 to 1.
        var r = random.NextDouble();
        if (r < busyness * 0.5)
        {
            return random.Pick(BUSY_CELLS);
        }
        return r < 0.35 + busyness * 0.5 ? random.Pick(MEDIUM_CELLS) : random.Pick(SPARSE_CELLS);
    }

    private int WeightedStep()
    {
        var total = STEPS.Sum(s => s.Weight);
        var r = random.NextDouble() * total;
        foreach (var (step, weight) in STEPS)
        {
            // Each weight takes its share off the draw until it falls below zero. The weights
            // total 20, so a draw of 7 becomes 6, 1, then -4 and returns -1; moves of a single
            // degree come up half the time.
            r -= weight;
            if (r < 0)
            {
                return step;
            }
        }
        return 0;
    }

    /// <summary>The degree nearest to <paramref name="degree"/> that is root, third or fifth of the chord.</summary>
    private int NearestChordTone(int degree, int chordRoot, int low, int high)
    {
        // Searches outward one degree at a time, trying the lower candidate first, so ties go
        // down: degree 1 over chord 0 becomes 0, not 2. If no candidate within range fits, the
        // degree comes back unchanged.
        for (var distance = 0; distance <= scale.Length; distance++)
        {
            foreach (var candidate in new[] { degree - distance, degree + distance })
            {
                // The remainder is negative for candidates below the chord root, so the length is
                // added and the remainder taken again: in a seven-degree scale, 4 over root 5
                // gives -1, then 6.
                var interval = ((candidate - chordRoot) % scale.Length + scale.Length) % scale.Length;
                if (candidate >= low && candidate <= high && interval is 0 or 2 or 4)
                {
                    return candidate;
                }
            }
        }
        return degree;
    }

    /// <summary>Adds a note at a straight <paramref name="beat"/>; swing is applied here, once for every voice.</summary>
    private void Add(Instrument instrument, double beat, double length, int pitch, float velocity)
    {
        // Swing delays only the later half of a beat: at 0.3, beat 1.5 moves to 1.65 and 1.75 to
        // 1.825, while 1.25 stays. The grid is read from the straight beat, since the swung one no
        // longer shows it.
        var fraction = beat - Math.Floor(beat);
        var (grid, swing) = fraction switch
        {
            0 => (1, 0.0),
            0.5 => (2, style.Swing * 0.5),
            0.25 => (4, 0.0),
            0.75 => (4, style.Swing * 0.25),
            _ => (fraction * 2 % 1 == 0 ? 2 : 4, 0.0),
        };
        notes.Add(new SongNote(instrument, beat + swing, length, pitch, velocity, grid));
    }
}
