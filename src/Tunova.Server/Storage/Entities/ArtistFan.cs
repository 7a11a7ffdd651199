namespace Tunova.Server.Storage.Entities;

/// <summary>Fan points a player earned on one artist's tracks.</summary>
public sealed class ArtistFan
{
    public long UserId { get; set; }

    public long ArtistId { get; set; }

    public long Fanpoint { get; set; }

    public long UpdatedAt { get; set; }
}
