namespace Tunova.AD;

/// <summary>The video network: full-screen videos by placement name, after starting with a game identifier.</summary>
public interface IVideoAdNetwork
{
    /// <summary>Whether the network can run on this device.</summary>
    bool IsSupported { get; }

    /// <summary>Starts the network for the game; true when it started.</summary>
    bool Initialize(string gameId, bool testMode);

    /// <summary>Whether a video is ready for the placement.</summary>
    bool IsReady(string placement);

    /// <summary>
    /// Plays the placement's video for the viewer (an identifier the network hands back to the service) and reports
    /// how it ended; <see cref="ShowResult.Failed"/> at once when nothing can be shown.
    /// </summary>
    void Show(string placement, string viewerId, Action<ShowResult> onFinished);
}
