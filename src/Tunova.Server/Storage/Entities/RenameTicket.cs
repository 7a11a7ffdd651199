namespace Tunova.Server.Storage.Entities;

/// <summary>The rename tickets a player holds; one pays for one nickname change.</summary>
public sealed class RenameTicket
{
    public long UserId { get; set; }

    public long Count { get; set; }
}
