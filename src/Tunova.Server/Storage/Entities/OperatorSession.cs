namespace Tunova.Server.Storage.Entities;

/// <summary>
/// An operator's console sign-in: a one-time code printed by "grant-operator", or the session cookie it was exchanged
/// for. Only the SHA-256 of either is stored.
/// </summary>
public sealed class OperatorSession
{
    public string Hash { get; set; } = "";

    public long UserId { get; set; }

    /// <summary>True for a one-time code, which is deleted when it is used.</summary>
    public bool IsCode { get; set; }

    public long ExpiresAt { get; set; }
}
