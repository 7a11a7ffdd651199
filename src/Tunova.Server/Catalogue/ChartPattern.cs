using Tunova.Ingame.NoteSystem;

namespace Tunova.Server.Catalogue;

/// <summary>A chart's playable notes, checked with the game's own pattern reader.</summary>
/// <param name="NoteCount">Judgeable units: taps + 2 × long notes.</param>
public sealed record ChartPattern(IReadOnlyList<NoteInfo> Notes, int NoteCount)
{
    /// <summary>The pattern in <paramref name="text"/>, or null when the game could not load or play it.</summary>
    public static ChartPattern? TryParse(string text, float trackLength)
    {
        if (!NoteInfo.TryParseArray(text, out var infos) || !NotePattern.TrySplit(infos, trackLength, out var pattern)) return null;
        var notes = pattern.Notes.Select(n => n.Info).ToList();
        return new ChartPattern(notes, notes.Sum(n => n.IsLongNote ? 2 : 1));
    }
}
