namespace Tunova.AD;

/// <summary>How a video-network advert ended.</summary>
public enum ShowResult
{
    /// <summary>Nothing was shown (no advert ready, or another one on screen).</summary>
    Failed,

    /// <summary>The player closed it before its end.</summary>
    Skipped,

    /// <summary>The player watched it to its end.</summary>
    Finished,
}
