namespace Tunova.Server.Storage.Entities;

/// <summary>One registered play; the result fields are filled when its end is submitted.</summary>
public sealed class Play
{
    public long Id { get; set; }

    public long UserId { get; set; }

    public long ProductId { get; set; }

    public int Difficulty { get; set; }

    public long StartedAt { get; set; }

    public long? EndedAt { get; set; }

    /// <summary>The score the client claimed.</summary>
    public int ClaimedScore { get; set; }

    /// <summary>The score kept: never above what the replay of the input log supports.</summary>
    public int Score { get; set; }

    /// <summary>The claim exceeded the replay; the replayed score was kept.</summary>
    public bool IsFlagged { get; set; }

    /// <summary>0 complete, 1 fail, 2 abandon, as submitted.</summary>
    public int PlayType { get; set; }

    /// <summary>The replay reached the end of the track.</summary>
    public bool IsCompleted { get; set; }

    public bool IsFullCombo { get; set; }

    public int Perfect { get; set; }

    public int Great { get; set; }

    public int Good { get; set; }

    public int Bad { get; set; }

    public int Miss { get; set; }

    public int MaxCombo { get; set; }

    public float Duration { get; set; }

    public long Fanpoint { get; set; }

    /// <summary>SHA-256 of the submitted form, so an identical re-send gets the same answer.</summary>
    public string? SubmissionHash { get; set; }

    /// <summary>The JSON answer given to the submission.</summary>
    public string? Answer { get; set; }
}
