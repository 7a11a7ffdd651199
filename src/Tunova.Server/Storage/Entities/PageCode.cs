namespace Tunova.Server.Storage.Entities;

/// <summary>
/// A one-time code that signs a web page of the service in for a player, so that the page's address never carries
/// the access token. A row, so that whichever instance the browser reaches redeems it, once.
/// </summary>
public sealed class PageCode
{
    /// <summary>SHA-256 of the code, hexadecimal; the code itself is never stored.</summary>
    public string Hash { get; set; } = "";

    public long UserId { get; set; }

    /// <summary>Unix milliseconds after which the code no longer redeems.</summary>
    public long ExpiresAt { get; set; }
}
