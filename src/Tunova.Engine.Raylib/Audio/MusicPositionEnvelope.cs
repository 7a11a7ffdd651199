namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// The position of a playing stream from raylib's count, which steps once per device period: each reading says the
/// stream began no later than (now − reading), and the latest such start that every reading allows, taken from the
/// readings just after a step, gives the position between steps to a fraction of a millisecond. A reading that no
/// longer fits (the whole process was stopped, the device fell behind) starts the estimate again from it.
/// </summary>
internal sealed class MusicPositionEnvelope
{
    /// <summary>Longest a reading may lag the stream, seconds: more than any device period.</summary>
    internal const double MAX_LAG = 0.06;

    // How fast an old start is let go, seconds a second, so device and system clocks that drift apart are followed.
    private const double FORGET_RATE = 0.0005;

    private double start = double.NaN;
    private double lastNow;

    /// <summary>Forgets the stream's start; call after every start, seek and resume.</summary>
    public void Restart() => start = double.NaN;

    /// <param name="measured">raylib's position of the stream, seconds.</param>
    /// <param name="now">The local monotonic clock, seconds.</param>
    /// <returns>The stream's position now.</returns>
    public float Position(float measured, double now)
    {
        var bound = now - measured;
        start = double.IsNaN(start) ? bound : Math.Min(start + FORGET_RATE * (now - lastNow), bound);
        if (start < bound - MAX_LAG)
        {
            start = bound;
        }
        lastNow = now;
        return (float)(now - start);
    }
}
