namespace Tunova.Server.Storage.Entities;

/// <summary>An issued access token, kept only as its SHA-256 hash.</summary>
public sealed class AccessToken
{
    public long Id { get; set; }

    public long UserId { get; set; }

    /// <summary>SHA-256 of the token text, hexadecimal.</summary>
    public string Hash { get; set; } = "";

    public long CreatedAt { get; set; }
}
