namespace Tunova.Server.Storage.Entities;

/// <summary>One difficulty of a track: its level, note count and pattern (kept here so plays replay from the database).</summary>
public sealed class Chart
{
    public long Id { get; set; }

    public long ProductId { get; set; }

    /// <summary>0 easy, 1 normal, 2 hard.</summary>
    public int Difficulty { get; set; }

    public int Level { get; set; }

    /// <summary>Judgeable units: taps + 2 × long notes.</summary>
    public int NoteCount { get; set; }

    public string PatternFile { get; set; } = "";

    public long PatternSize { get; set; }

    /// <summary>The pattern JSON as served.</summary>
    public string Pattern { get; set; } = "";
}
