namespace Tunova.Server.Tests.Support;

/// <summary>A clock the test moves by hand, registered as the service's <see cref="TimeProvider"/>.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;

    /// <summary>A clock standing half a minute into a minute: the sign-in limit counts by the minute, so its tests must not cross one.</summary>
    public static ManualClock InMidMinute() => new(new DateTimeOffset(2026, 3, 1, 12, 0, 30, TimeSpan.Zero));

}
