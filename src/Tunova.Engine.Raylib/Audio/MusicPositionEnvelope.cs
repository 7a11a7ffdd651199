namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// The position of a playing stream from raylib's count, which steps once per device period: each reading says the
/// stream began no later than (now − reading), and the latest such start that every recent reading allows, taken from
/// the readings just after a step, gives the position between steps to a fraction of a millisecond. Only the readings
/// of the last <see cref="WINDOW"/> count, so a stream that falls behind (the device ran dry on a busy machine, the
/// whole process was stopped) is followed within that time. A count that runs ahead of the clock is followed at no
/// more than <see cref="MAX_GAIN"/>: a sound device's sample clock runs off the system's, and what it plays is what
/// is heard (the PulseAudio null sink plays 0.04 % fast, measured against its own recording; held to the system's
/// clock, the play fell 6 ms behind the sound in 15 s and jumped back after a stall), but a jitter of the count that
/// is not played must not carry the position away.
/// </summary>
internal sealed class MusicPositionEnvelope
{
    /// <summary>How long a reading counts, seconds: several device periods.</summary>
    internal const double WINDOW = 0.5;

    /// <summary>Fastest the start may move earlier, seconds a second (1000 ppm).</summary>
    internal const double MAX_GAIN = 0.001;

    /// <summary>A start this much later than the last, seconds, is the stream falling behind: it is found afresh.</summary>
    internal const double FALL_BEHIND = 0.002;

    private readonly double[] times = new double[256];
    private readonly double[] bounds = new double[256];
    private int first;
    private int count;
    private double start = double.NaN;
    private double lastNow;
    private double firstNow;

    /// <summary>Forgets the stream's start; call after every start, seek and resume.</summary>
    public void Restart()
    {
        count = 0;
        start = double.NaN;
    }

    // The first windows' readings find the start; only then is a count that gains held back.
    private bool Settled(double now) => now - firstNow > 2 * WINDOW;

    /// <param name="measured">raylib's position of the stream, seconds.</param>
    /// <param name="now">The local monotonic clock, seconds.</param>
    /// <returns>The stream's position now.</returns>
    public float Position(float measured, double now)
    {
        while (count > 0 && (now - times[first] > WINDOW || count == times.Length))
        {
            first = (first + 1) % times.Length;
            count--;
        }
        var last = (first + count) % times.Length;
        times[last] = now;
        bounds[last] = now - measured;
        count++;
        var latest = double.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            latest = Math.Min(latest, bounds[(first + i) % bounds.Length]);
        }
        if (double.IsNaN(start) || latest > start + FALL_BEHIND)
        {
            // After a fall the device refills its buffer, so the count runs ahead for a while: find the start again.
            firstNow = now;
        }
        start = Settled(now) ? Math.Max(latest, start - MAX_GAIN * (now - lastNow)) : latest;
        lastNow = now;
        return (float)(now - start);
    }
}
