using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>A track summary. Difficulties are indexed 0 easy, 1 normal, 2 hard; file names are full addresses, sizes -1 when unknown.</summary>
public class ProductInfo
{
    /// <summary>Needs the configuration: a track on its premium-trial list is free to play (its list price stays in <see cref="PriceSale"/>).</summary>
    public ProductInfo(JsonNode json)
    {
        ID = json.Required<long>("product_id");
        Title = json.RequiredText("name");
        Artist = json.RequiredText("artist_name");
        var price = json.Required<int>("price");
        PriceSale = json.NullAs("price_sale", price);
        PremiumExperience = WebApi.CurrentConfig.PremiumExperiences.Contains(ID);
        Price = PremiumExperience ? 0 : price;
        ThumbnailFileName = json.Absent<string?>("thumbnail_image_url", null);
        ThumbnailFileSize = json.Absent("thumbnail_image_size", -1L);
        Thumbnail198FileName = json.Absent<string?>("thumbnail_198_image_url", null);
        Thumbnail198FileSize = json.Absent("thumbnail_198_image_size", -1L);
        Difficulty = json.RequiredFixed<int>("difficulty", 3);
        Highscores = json.RequiredFixed<int>("highscore", 3);
        IsFullCombo = json.NullAs<JsonNode?>("is_fullcombo", null) is null ? new int[3] : json.RequiredFixed<int>("is_fullcombo", 3);
        IsFavorite = json.Required<bool>("is_favorite");
        IsPurchased = json.Required<bool>("is_purchased");
        IsNew = json.Required<bool>("is_new");
        RecommendDifficulty = json.Absent("difficulty_recommend", -1);
        ClearDifficulty = json.Absent("clear_level", -1);
        BlurredCoverFileName = json.AbsentOrNull("blurredcover_image_url", ThumbnailFileName);
        BlurredCoverFileSize = json.Absent("blurredcover_image_size", ThumbnailFileSize);
        Mood = json.RequiredList("mood", node => node.Value<string?>() ?? "").ToArray();
        Genre = json.RequiredList("genre", node => node.Value<string?>() ?? "").ToArray();
    }

    public long ID { get; }

    public string Title { get; }

    /// <summary>The artist's display name.</summary>
    public string Artist { get; }

    /// <summary>Vyn price; 0 for a premium trial.</summary>
    public long Price { get; }

    public long PriceSale { get; }

    public string? ThumbnailFileName { get; }

    public long ThumbnailFileSize { get; }

    public string? Thumbnail198FileName { get; }

    public long Thumbnail198FileSize { get; }

    /// <summary>The chart level of each difficulty.</summary>
    public int[] Difficulty { get; }

    /// <summary>The user's best score per difficulty; 0 = none yet.</summary>
    public int[] Highscores { get; }

    /// <summary>Non-zero per difficulty when the user played it with a full combo.</summary>
    public int[] IsFullCombo { get; }

    public bool IsFavorite { get; }

    public bool IsPurchased { get; }

    public bool IsNew { get; }

    public int RecommendDifficulty { get; }

    public int ClearDifficulty { get; }

    public bool PremiumExperience { get; }

    public string? BlurredCoverFileName { get; }

    public long BlurredCoverFileSize { get; }

    public string[] Mood { get; }

    public string[] Genre { get; }
}
