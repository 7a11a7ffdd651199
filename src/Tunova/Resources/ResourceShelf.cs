using Microsoft.Extensions.Logging;
using Tunova.Web;

namespace Tunova.UI;

/// <summary>
/// One kind of pooled resource (pictures or clips): the held items by address with their recency list, the
/// downloads in flight, and the handlers waiting for an address, in the order they were registered. Frame thread
/// only; the pool drives it.
/// </summary>
internal sealed class ResourceShelf<T>(string kind, int capacity, Action<T> release)
    where T : class
{
    private readonly Dictionary<string, (T Item, LinkedListNode<string> Node)> items = new(StringComparer.Ordinal);
    private readonly LinkedList<string> keys = new();
    private readonly Dictionary<string, IWebApiRequest> requesting = new(StringComparer.Ordinal);
    private readonly List<Waiting> waiting = [];

    /// <summary>How many items are held now.</summary>
    public int Count => items.Count;

    public void Wait(string url, Action<T?> handler) => waiting.Add(new Waiting(url, handler));

    public bool IsRequesting(string url) => requesting.ContainsKey(url);

    public void Requested(string url, IWebApiRequest request) => requesting[url] = request;

    public bool TryGet(string url, out T item)
    {
        var found = items.TryGetValue(url, out var entry);
        item = entry.Item;
        return found;
    }

    /// <summary>Marks a held address as the most recently used.</summary>
    public void Touch(string url)
    {
        if (items.TryGetValue(url, out var entry))
        {
            keys.Remove(entry.Node);
            keys.AddLast(entry.Node);
        }
    }

    /// <summary>
    /// A download has ended with the item, or with null for a failure. Beyond the capacity the least recently used
    /// item is released first, so the shelf peaks one above it.
    /// </summary>
    public void Arrived(string url, T? item, ILogger logger)
    {
        requesting.Remove(url);
        if (item is null)
        {
            return;
        }

        if (items.Count > capacity && keys.First is { } oldest)
        {
            keys.RemoveFirst();
            var evicted = items[oldest.Value].Item;
            items.Remove(oldest.Value);
            release(evicted);
            logger.LogDebug("ResourcePool: released the {Kind} of {Address}", kind, ResourcePool.LogAddress(oldest.Value));
        }

        if (!items.ContainsKey(url))
        {
            items.Add(url, (item, keys.AddLast(url)));
        }
    }

    /// <summary>
    /// Calls every handler waiting for <paramref name="url"/>, in registration order, and drops each that returns. A
    /// handler that throws is logged and stays for the next delivery of the address. A handler may ask the pool again
    /// while it runs; entries already being called are not called twice.
    /// </summary>
    public void Deliver(string url, T? item, ILogger logger)
    {
        var due = waiting.Where(w => w.Url == url && !w.Calling).ToList();
        foreach (var entry in due)
        {
            if (!waiting.Contains(entry))
            {
                continue;
            }

            entry.Calling = true;
            try
            {
                entry.Handler(item);
                waiting.Remove(entry);
            }
            catch (Exception e)
            {
                logger.LogError(e, "ResourcePool: a handler of the {Kind} of {Address} failed; it is called again at the next delivery", kind, ResourcePool.LogAddress(url));
            }
            finally
            {
                entry.Calling = false;
            }
        }
    }

    /// <summary>Releases every held item, stops the downloads in flight and forgets the waiting handlers.</summary>
    public void Clear()
    {
        foreach (var (item, _) in items.Values)
        {
            release(item);
        }

        foreach (var request in requesting.Values)
        {
            request.Abort();
        }

        items.Clear();
        keys.Clear();
        requesting.Clear();
        waiting.Clear();
    }

    private sealed class Waiting(string url, Action<T?> handler)
    {
        public string Url { get; } = url;

        public Action<T?> Handler { get; } = handler;

        public bool Calling { get; set; }
    }
}
