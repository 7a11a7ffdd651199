namespace Tunova.Server.Storage.Entities;

/// <summary>A browser's session on the service's web pages, made from a redeemed <see cref="PageCode"/> and held in a cookie.</summary>
public sealed class PageSession
{
    /// <summary>SHA-256 of the cookie's value, hexadecimal.</summary>
    public string Hash { get; set; } = "";

    public long UserId { get; set; }

    /// <summary>Unix milliseconds after which the session has ended.</summary>
    public long ExpiresAt { get; set; }
}
