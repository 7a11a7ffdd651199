namespace Tunova.Server.Storage.Entities;

/// <summary>A track of the catalogue. File paths are relative to the files folder; sizes are in bytes.</summary>
public sealed class Product
{
    public long Id { get; set; }

    public string Key { get; set; } = "";

    public long ArtistId { get; set; }

    public string Title { get; set; } = "";

    /// <summary>Title and artist name folded to lower case, matched by the keyword search.</summary>
    public string SearchText { get; set; } = "";

    public string Genre { get; set; } = "";

    public string Mood { get; set; } = "";

    public float Bpm { get; set; }

    public float LengthSeconds { get; set; }

    public string Audio { get; set; } = "";

    public long AudioSize { get; set; }

    public string Preview { get; set; } = "";

    public long PreviewSize { get; set; }

    public string Cover { get; set; } = "";

    public long CoverSize { get; set; }

    public string BlurredCover { get; set; } = "";

    public long BlurredCoverSize { get; set; }

    public string Thumbnail { get; set; } = "";

    public long ThumbnailSize { get; set; }

    /// <summary>A smaller thumbnail for list rows; "" when the track has only one.</summary>
    public string SmallThumbnail { get; set; } = "";

    public long SmallThumbnailSize { get; set; }

    /// <summary>List price in Vyn; 0 for a free track.</summary>
    public int Price { get; set; }

    /// <summary>Sale price in Vyn while on sale, else null.</summary>
    public int? PriceSale { get; set; }

    public bool IsTutorial { get; set; }

    /// <summary>Anybody may play it free for the current period.</summary>
    public bool IsPremiumTrial { get; set; }

    public long ReleasedAt { get; set; }

    /// <summary>Submitted plays of any difficulty, added in batches a few seconds after they end; orders the top chart.</summary>
    public long PlayCount { get; set; }

    /// <summary>The player who uploaded this track as their own music; null for the catalogue's tracks.</summary>
    public long? OwnerId { get; set; }

    public List<Chart> Charts { get; set; } = [];
}
