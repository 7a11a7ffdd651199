namespace Tunova.Server.Music;

/// <summary>The states of an upload's job, as the client reads them.</summary>
public static class MusicJobState
{
    public const string QUEUED = "queued";
    public const string DECODING = "decoding";
    public const string ANALYSING = "analysing";
    public const string WRITING = "writing";
    public const string DONE = "done";
    public const string FAILED = "failed";
}
