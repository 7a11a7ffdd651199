using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>A home banner and what it leads to.</summary>
public sealed class BannerInfo
{
    public BannerInfo(JsonNode json)
    {
        ID = json.Required<long>("banner_id");
        ImageUrl = json.RequiredText("image_url");
        Title = json.RequiredText("title");
        LinkTitle = json.RequiredText("content");
        MiniImageUrl = json.RequiredText("banner_image_url");
        IsPrev = json.Required<bool>("is_prev");
        (BannerType, ActionValue) = json.RequiredText("action_type") switch
        {
            "artist" => (BannerType.ARTIST, (object?)json.Required<long>("action_value")),
            "product" => (BannerType.PRODUCT, json.Required<long>("action_value")),
            "notice" => (BannerType.NOTICE, json.NullAs("action_value", BuildSettings.Current.DefaultNoticeUrl)),
            "challenge" => (BannerType.CHALLENGE, null),
            "onto_event" => (BannerType.ONTO_EVENT, null),
            "shop_sale" => (BannerType.SHOP_SALE, json.Required<int>("action_value")),
            _ => (BannerType.UNKNOWN, null),
        };
    }

    /// <summary>A banner of the client's own (ID -1, nothing else set).</summary>
    public BannerInfo(BannerType type)
    {
        ID = -1;
        BannerType = type;
    }

    public long ID { get; }

    public string ImageUrl { get; } = "";

    public string Title { get; } = "";

    public string LinkTitle { get; } = "";

    public string MiniImageUrl { get; } = "";

    public bool IsPrev { get; }

    public BannerType BannerType { get; }

    /// <summary>The artist or product ID (long), the notice page address (string), the sale tab (int), or null.</summary>
    public object? ActionValue { get; }
}
