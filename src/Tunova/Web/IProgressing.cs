namespace Tunova.Web;

/// <summary>Something that loads over several frames and can say how far it got.</summary>
public interface IProgressing
{
    /// <summary>True from the start until the work has finished (or for good once aborted).</summary>
    bool IsProgressing { get; }

    /// <summary>0 to 1; 1 when not in progress.</summary>
    float DownloadProgress { get; }
}
