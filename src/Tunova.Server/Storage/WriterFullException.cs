namespace Tunova.Server.Storage;

/// <summary>The writer has as many writes waiting as it takes; the request is answered 503 and may come again shortly.</summary>
public sealed class WriterFullException() : Exception(MESSAGE)
{
    public const string MESSAGE = "The service is busy; please try again in a moment.";

    /// <summary>Seconds the client is asked to wait before sending again.</summary>
    public const int RETRY_AFTER_SECONDS = 1;
}
