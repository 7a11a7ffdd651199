namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>What a MIDI piece says of itself: when its notes start, where its beats fall and its tempo in each section.</summary>
/// <param name="Onsets">Seconds at which notes are struck; notes within 30 ms of each other are one onset to the ear.</param>
/// <param name="Beats">Seconds of each beat (the meter's note value) from the first note to the last.</param>
/// <param name="Sections">Spans of one tempo, in beats a minute of the meter's note value.</param>
public sealed record MidiTruth(IReadOnlyList<double> Onsets, IReadOnlyList<double> Beats, IReadOnlyList<(double From, double To, double Bpm)> Sections)
{
    private const double SAME_ONSET_SECONDS = 0.03;

    public static MidiTruth Of(MidiFile piece)
    {
        var onsets = new List<double>();
        foreach (var seconds in piece.AttackTicks().Select(piece.SecondsAt).Order())
        {
            if (onsets.Count == 0 || seconds - onsets[^1] > SAME_ONSET_SECONDS)
            {
                onsets.Add(seconds);
            }
        }

        var firstNote = piece.NoteTicks().Min();
        var lastNote = piece.NoteTicks().Max();
        var meters = piece.Meters();
        var beats = new List<double>();
        for (var i = 0; i < meters.Count; i++)
        {
            var step = piece.TicksPerQuarter * 4 / meters[i].Unit;
            var end = i + 1 < meters.Count ? meters[i + 1].Tick : lastNote + 1;
            for (var tick = meters[i].Tick; tick < end; tick += step)
            {
                if (tick >= firstNote)
                {
                    beats.Add(piece.SecondsAt(tick));
                }
            }
        }

        var tempo = piece.Tempo();
        var unit = meters[0].Unit;
        var sections = new List<(double From, double To, double Bpm)>();
        for (var i = 0; i < tempo.Count; i++)
        {
            var from = piece.SecondsAt(tempo[i].Tick);
            var to = i + 1 < tempo.Count ? piece.SecondsAt(tempo[i + 1].Tick) : piece.SecondsAt(lastNote);
            if (to > from)
            {
                sections.Add((from, to, tempo[i].Bpm * unit / 4));
            }
        }

        return new MidiTruth(onsets, beats, sections);
    }
}
