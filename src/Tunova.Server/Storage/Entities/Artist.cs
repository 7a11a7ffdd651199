namespace Tunova.Server.Storage.Entities;

/// <summary>An artist of the catalogue. File paths are relative to the files folder.</summary>
public sealed class Artist
{
    public long Id { get; set; }

    /// <summary>Stable key from the catalogue source (demo key or import name).</summary>
    public string Key { get; set; } = "";

    public string Name { get; set; } = "";

    /// <summary>The name folded to lower case, matched by the keyword search.</summary>
    public string SearchText { get; set; } = "";

    public string Description { get; set; } = "";

    public string ProfilePicture { get; set; } = "";

    public long ProfilePictureSize { get; set; }

    /// <summary>Picture behind the artist's page; "" for none.</summary>
    public string BackgroundImage { get; set; } = "";

    public long BackgroundImageSize { get; set; }

    public string BlogUrl { get; set; } = "";

    public long CreatedAt { get; set; }

    /// <summary>The player whose own music this artist stands for; null for the catalogue's artists.</summary>
    public long? OwnerId { get; set; }
}
