namespace Tunova.Server.Storage.Entities;

/// <summary>One round of the challenge event: its track and difficulty, and when it ran (Unix milliseconds).</summary>
public sealed class EventRound
{
    public int Round { get; set; }

    public long ProductId { get; set; }

    public int Difficulty { get; set; }

    public long StartsAt { get; set; }

    public long EndsAt { get; set; }
}
