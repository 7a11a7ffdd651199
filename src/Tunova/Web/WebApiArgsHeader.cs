namespace Tunova.Web;

/// <summary>A request description with headers, kept in the order they were first added.</summary>
public class WebApiArgsHeader : WebApiArgs
{
    private readonly List<KeyValuePair<string, string>> headers = [];

    public WebApiArgsHeader(string url)
        : base(url)
    {
    }

    /// <summary>The headers in map order: a replaced value keeps the place of the key's first addition.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    /// <summary>Sets the header, replacing an earlier value of the same key in its place.</summary>
    public void AddHeader(string key, string value)
    {
        var index = headers.FindIndex(pair => string.Equals(pair.Key, key, StringComparison.OrdinalIgnoreCase));
        if (index >= 0)
        {
            headers[index] = new(headers[index].Key, value);
        }
        else
        {
            headers.Add(new(key, value));
        }
    }

    /// <summary>
    /// Marks the request as one player action: a new "Idempotency-Key" that every attempt of it carries, so the
    /// service applies it once and the request may be sent again after a lost answer.
    /// </summary>
    public void AddIdempotencyKey() => AddHeader(WebApiResend.IDEMPOTENCY_KEY, Guid.NewGuid().ToString("N"));

    /// <summary><see cref="AddHeader"/> for each pair; a missing map is ignored.</summary>
    public void AddHeaders(IEnumerable<KeyValuePair<string, string>>? map)
    {
        if (map is null)
        {
            return;
        }

        foreach (var pair in map)
        {
            AddHeader(pair.Key, pair.Value);
        }
    }
}
