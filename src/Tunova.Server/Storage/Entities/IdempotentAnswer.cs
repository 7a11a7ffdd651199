namespace Tunova.Server.Storage.Entities;

/// <summary>
/// The answer a money request got, kept under the player's idempotency key: a repeat of the request with the same key
/// gets this answer again instead of being applied twice, on whichever instance it arrives.
/// </summary>
public sealed class IdempotentAnswer
{
    public long UserId { get; set; }

    /// <summary>The client's key, one per player action.</summary>
    public string Key { get; set; } = "";

    /// <summary>SHA-256 (hex) of what the request asked, so that a key sent again with another request is refused.</summary>
    public string RequestHash { get; set; } = "";

    /// <summary>HTTP status of the answer.</summary>
    public int Status { get; set; }

    /// <summary>The answer's JSON text.</summary>
    public string Body { get; set; } = "";

    /// <summary>Unix milliseconds; keys older than a day are dropped.</summary>
    public long CreatedAt { get; set; }
}
