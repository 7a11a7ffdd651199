namespace Tunova.Server.Storage.Entities;

/// <summary>
/// One upload being made into a track, as a row so that every instance answers its state and any of them can take
/// it up when the one running it dies (its lease runs out).
/// </summary>
public sealed class MusicJob
{
    /// <summary>128 random bits as hex: nobody can guess another player's job.</summary>
    public string Id { get; set; } = "";

    public long OwnerId { get; set; }

    /// <summary>The uploaded bytes' file under the uploads folder, a name of ours; removed once the job ends.</summary>
    public string UploadName { get; set; } = "";

    /// <summary>The player's file name: only a fallback title, never a path.</summary>
    public string FileName { get; set; } = "";

    public string? Title { get; set; }

    /// <summary>Size of the upload, counted against the store's bound while the job is open.</summary>
    public long Bytes { get; set; }

    /// <summary>One of <see cref="Music.MusicJobState"/>.</summary>
    public string State { get; set; } = Music.MusicJobState.QUEUED;

    /// <summary>0 to 1 over the whole job.</summary>
    public float Progress { get; set; }

    public long? ProductId { get; set; }

    /// <summary>Why it failed, in the player's words.</summary>
    public string? Message { get; set; }

    /// <summary>Seconds of audio the file holds, once decoded: counted against the owner's day.</summary>
    public double Seconds { get; set; }

    public long CreatedAt { get; set; }

    public long? EndedAt { get; set; }

    /// <summary>The instance running it, while it runs.</summary>
    public string? Worker { get; set; }

    /// <summary>Unix milliseconds until which <see cref="Worker"/> holds it; renewed as it works.</summary>
    public long LeaseUntil { get; set; }

    /// <summary>Times a worker took it up: a file that brings its instance down is not taken up for ever.</summary>
    public int Attempts { get; set; }
}
