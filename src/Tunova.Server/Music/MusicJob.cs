namespace Tunova.Server.Music;

/// <summary>
/// One upload being charted. Written by the worker that runs it, read by status requests on other threads:
/// every field is replaced whole, so a reader sees either the old or the new value.
/// </summary>
public sealed class MusicJob(string id, long ownerId, string uploadPath, string fileName, string? title, long createdAt)
{
    public string Id { get; } = id;

    public long OwnerId { get; } = ownerId;

    /// <summary>The uploaded bytes under a name of ours, deleted once the job ends.</summary>
    public string UploadPath { get; } = uploadPath;

    /// <summary>The player's file name: only a fallback title, never a path.</summary>
    public string FileName { get; } = fileName;

    public string? Title { get; } = title;

    public long CreatedAt { get; } = createdAt;

    public volatile string State = MusicJobState.QUEUED;

    /// <summary>0 to 1 over the whole job; stored as float bits so that it is read whole.</summary>
    public float Progress
    {
        get => BitConverter.Int32BitsToSingle(Volatile.Read(ref progressBits));
        set => Volatile.Write(ref progressBits, BitConverter.SingleToInt32Bits(value));
    }

    private int progressBits;

    public long? ProductId => Interlocked.Read(ref productId) is var id && id > 0 ? id : null;

    private long productId;

    public volatile string? Message;

    public bool IsFinished => State is MusicJobState.DONE or MusicJobState.FAILED;

    public void Succeed(long product)
    {
        Interlocked.Exchange(ref productId, product);
        Progress = 1;
        State = MusicJobState.DONE;
    }

    public void Fail(string message)
    {
        Message = message;
        State = MusicJobState.FAILED;
    }
}
