namespace Tunova.Engine;

/// <summary>The frame loop's clock: advanced once per frame, read by routines, tweens and the R3 providers.</summary>
public sealed class EngineClock
{
    /// <summary>Seconds since the engine started, as the sum of frame durations.</summary>
    public double Time { get; private set; }

    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Number of frames started so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float elapsedTime)
    {
        DeltaTime = elapsedTime;
        Time += elapsedTime;
        FrameCount++;
    }
}
