namespace Tunova.AD;

/// <summary>Why an advert failed to load or to show, for the log.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
