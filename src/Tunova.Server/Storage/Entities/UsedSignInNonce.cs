namespace Tunova.Server.Storage.Entities;

/// <summary>The nonce of an ID token already used to sign in or link, kept until the token expires so it cannot be replayed.</summary>
public sealed class UsedSignInNonce
{
    /// <summary>SHA-256 of the issuer and nonce, hexadecimal.</summary>
    public string Hash { get; set; } = "";

    /// <summary>When the token carrying it expires, Unix milliseconds; the row may go after that.</summary>
    public long ExpiresAt { get; set; }
}
