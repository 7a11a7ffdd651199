using Tunova.Server.Demo.Music;

namespace Tunova.Server.Demo.Charts;

/// <summary>One difficulty's chart of a track.</summary>
/// <param name="Notes">Playable notes, ascending by time.</param>
/// <param name="Tempo">Tempo changes, written as tempo markers.</param>
/// <param name="NoteCount">Judgeable units: taps + 2 × long notes.</param>
public sealed record Chart(ChartDifficulty Difficulty, IReadOnlyList<ChartNote> Notes, IReadOnlyList<TempoChange> Tempo, int Level, int NoteCount);
