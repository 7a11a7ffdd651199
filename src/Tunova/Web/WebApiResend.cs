namespace Tunova.Web;

/// <summary>
/// When a failed attempt is sent again, and after how long. Only a request that is safe to repeat is re-sent: a GET,
/// PUT or DELETE, which the service treats as idempotent, or a POST carrying an "Idempotency-Key", whose repeat the
/// service answers with the first answer. The waits grow and are spread at random, so that clients failed together
/// do not come back together; a 503's Retry-After is waited at least.
/// </summary>
public static class WebApiResend
{
    public const string IDEMPOTENCY_KEY = "Idempotency-Key";

    /// <summary>Wait after the first failed attempt, in request "seconds" (<see cref="WebApiTransfer.TimeoutUnit"/>); it doubles with each attempt.</summary>
    public const double FIRST_WAIT = 0.5;

    /// <summary>Longest wait before an attempt, whatever the attempt number or Retry-After says.</summary>
    public const double LONGEST_WAIT = 8;

    public static bool IsRepeatable(string method, IReadOnlyList<KeyValuePair<string, string>> headers) =>
        method is "GET" or "PUT" or "DELETE"
        || headers.Any(pair => string.Equals(pair.Key, IDEMPOTENCY_KEY, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The wait before attempt <paramref name="failed"/> + 1, in request "seconds": the attempt's share of a doubling
    /// wait, between half of it and all of it, and never less than the service's <paramref name="retryAfter"/>.
    /// </summary>
    public static double Wait(int failed, double? retryAfter, Random random)
    {
        var grown = Math.Min(LONGEST_WAIT, FIRST_WAIT * Math.Pow(2, failed - 1));
        var spread = grown / 2 + (random.NextDouble() * grown / 2);
        return Math.Min(LONGEST_WAIT, Math.Max(spread, retryAfter ?? 0));
    }
}
