namespace Tunova.Server;

/// <summary>Stored times are Unix milliseconds, UTC.</summary>
public static class Clock
{
    public static long NowMs(this TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Whole seconds from now until <paramref name="untilMs"/>, 0 when past.</summary>
    public static long SecondsUntil(this TimeProvider time, long untilMs) => Math.Max(0, (untilMs - time.NowMs()) / 1000);
}
