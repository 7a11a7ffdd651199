namespace Tunova.Server.Storage.Entities;

/// <summary>An identity provider account linked to a player: signing in with it reaches this player.</summary>
public sealed class LinkedProvider
{
    public long Id { get; set; }

    public long UserId { get; set; }

    /// <summary>The provider's sign-in type ("google").</summary>
    public string Provider { get; set; } = "";

    /// <summary>The provider's stable identifier of its account (the ID token's "sub").</summary>
    public string Subject { get; set; } = "";

    public long LinkedAt { get; set; }
}
