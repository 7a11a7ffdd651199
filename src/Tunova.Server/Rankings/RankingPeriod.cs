namespace Tunova.Server.Rankings;

/// <summary>The leagues and the premium trial run in two-week periods counted from a Monday, 00:00 UTC.</summary>
public sealed class RankingPeriod(TimeProvider time)
{
    public static readonly DateTimeOffset EPOCH = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
    public static readonly TimeSpan LENGTH = TimeSpan.FromDays(14);

    public int Current => (int)((time.GetUtcNow() - EPOCH) / LENGTH);

    /// <summary>Whole seconds until the current period ends.</summary>
    public long RemainSeconds
    {
        get
        {
            var end = EPOCH + LENGTH * (Current + 1);
            return (long)(end - time.GetUtcNow()).TotalSeconds;
        }
    }
}
