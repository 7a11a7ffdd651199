using System.Text.Json.Serialization;

namespace Tunova.Server.Catalogue;

/// <summary>A track summary as lists show it, with the signed-in player's scores on it.</summary>
public class ProductBody
{
    public long ProductId { get; set; }
    public string Name { get; set; } = "";
    public string ArtistName { get; set; } = "";
    public int Price { get; set; }
    public int? PriceSale { get; set; }
    public string ThumbnailImageUrl { get; set; } = "";
    public long ThumbnailImageSize { get; set; }
    [JsonPropertyName("thumbnail_198_image_url")] public string Thumbnail198ImageUrl { get; set; } = "";
    [JsonPropertyName("thumbnail_198_image_size")] public long Thumbnail198ImageSize { get; set; }
    public int[] Difficulty { get; set; } = [];
    public int[] Highscore { get; set; } = [];
    public int[] IsFullcombo { get; set; } = [];
    public bool IsFavorite { get; set; }
    public bool IsPurchased { get; set; }
    public bool IsNew { get; set; }
    public int DifficultyRecommend { get; set; }
    public int ClearLevel { get; set; }
    public string BlurredcoverImageUrl { get; set; } = "";
    public long BlurredcoverImageSize { get; set; }
    public string[] Mood { get; set; } = [];
    public string[] Genre { get; set; } = [];
    /// <summary>The track is the player's own upload.</summary>
    public bool IsOwn { get; set; }
}

/// <summary>A track summary at its chart position.</summary>
public sealed class RankedProductBody : ProductBody
{
    public int RankNo { get; set; }
}

/// <summary>One entry of a track's ranking.</summary>
/// <param name="PlayId">The play that set the score, when it can be watched.</param>
public sealed record RankerBody(string UserName, int RankNo, int Score, int PlayCount, string SkinName, long? PlayId = null);

/// <summary>A track's full record: files, charts and the player's standing per difficulty.</summary>
public sealed class ProductDetailBody : ProductBody
{
    public long ArtistId { get; set; }
    [JsonPropertyName("preview_mp3_url")] public string PreviewMp3Url { get; set; } = "";
    [JsonPropertyName("preview_mp3_size")] public long PreviewMp3Size { get; set; }
    [JsonPropertyName("mp3_url")] public string Mp3Url { get; set; } = "";
    [JsonPropertyName("mp3_size")] public long Mp3Size { get; set; }
    public string CoverImageUrl { get; set; } = "";
    public long CoverImageSize { get; set; }
    public string[] PatternFileUrl { get; set; } = [];
    public int Bpm { get; set; }
    public int[] NoteCount { get; set; } = [];
    public float Length { get; set; }
    public float[] TopPercent { get; set; } = [];
    public int[] RankNo { get; set; } = [];
    public RankerBody[][] Rankers { get; set; } = [];
}
