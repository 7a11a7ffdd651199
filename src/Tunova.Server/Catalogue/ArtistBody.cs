namespace Tunova.Server.Catalogue;

/// <summary>An artist as lists show it.</summary>
public class ArtistBody
{
    public long ArtistId { get; set; }
    public string UserName { get; set; } = "";
    public string ProfileUrl { get; set; } = "";
    public long ProfileImageSize { get; set; }
    public long SubscribeCount { get; set; }
    public long Fanpoint { get; set; }
    public bool IsSubscribe { get; set; }
    public bool HasNewProducts { get; set; }
    public int Level { get; set; }
}

/// <summary>An artist's page, with the player's rank among the artist's fans (-1 before their first fan point).</summary>
public sealed class ArtistDetailBody : ArtistBody
{
    public string Description { get; set; } = "";
    public string BackgroundImageUrl { get; set; } = "";
    public long BackgroundImageSize { get; set; }
    public string BlogUrl { get; set; } = "";
    public long MyRank { get; set; }
}
