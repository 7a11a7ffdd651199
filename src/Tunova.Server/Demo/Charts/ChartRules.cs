using Tunova.Server.Demo.Music;

namespace Tunova.Server.Demo.Charts;

/// <summary>What a difficulty takes from the music and how closely its notes may follow each other.</summary>
/// <param name="LeadGrid">Finest grid of lead notes taken (1 beats, 2 eighths, 4 sixteenths).</param>
/// <param name="DrumGrid">Finest grid of kicks and snares taken; 0 takes none.</param>
/// <param name="TakesHats">Hats fill the gaps between other notes.</param>
/// <param name="LongBeats">Shortest sustained note, in beats, that becomes a long note.</param>
/// <param name="LongSeconds">Shortest sustained note, in seconds, that becomes a long note.</param>
/// <param name="Gap">Least time between two successive note times, in any lane.</param>
/// <param name="LaneGap">Least time between the end of a note and the next note of its lane.</param>
/// <param name="MaxChord">Most notes at one time.</param>
/// <param name="ChordGrid">Finest grid on which chords may fall.</param>
/// <param name="TapsDuringHolds">Whether other notes may start while a long note is held.</param>
public sealed record ChartRules(
    int LeadGrid,
    int DrumGrid,
    bool TakesHats,
    double LongBeats,
    double LongSeconds,
    double Gap,
    double LaneGap,
    int MaxChord,
    int ChordGrid,
    bool TapsDuringHolds)
{
    /// <summary>No note before this, so the player has time to settle after the countdown.</summary>
    public const double FIRST_NOTE_SECONDS = 2.0;

    public static ChartRules For(ChartDifficulty difficulty) => difficulty switch
    {
        ChartDifficulty.Easy => new ChartRules(1, 1, false, 1.5, 0.7, 0.42, 0.6, 1, 1, false),
        ChartDifficulty.Normal => new ChartRules(2, 2, false, 1.0, 0.5, 0.2, 0.3, 2, 1, true),
        ChartDifficulty.Hard => new ChartRules(4, 4, true, 0.75, 0.4, 0.08, 0.21, 2, 2, true),
        _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, null),
    };

    /// <summary>Whether this difficulty plays <paramref name="note"/> at all. The bass is played only where it holds
    /// a note for a while (twice the shortest hold), so it adds holds, not a second stream of taps.</summary>
    public bool Takes(SongNote note) => note.Instrument switch
    {
        Instrument.Lead => note.Grid <= LeadGrid,
        Instrument.Kick or Instrument.Snare => note.Grid <= DrumGrid,
        Instrument.HiHat => TakesHats && note.Grid <= 2,
        Instrument.Bass => note.LengthBeats >= LongBeats * 2,
        _ => false,
    };
}
