using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An artist's page: description, background, blog and the user's rank among the fans.</summary>
public sealed class ArtistInfoDetail : ArtistInfo
{
    public ArtistInfoDetail(JsonNode json)
        : base(json)
    {
        Words = json.RequiredText("description");
        BackgroundImage = json.Absent<string?>("background_image_url", null);
        BackgroundImageSize = json.Absent("background_image_size", 0L);
        BlogUrl = json.RequiredText("blog_url");
        FanpointRanking = json.Required<long>("my_rank");
    }

    public string Words { get; }

    public string? BackgroundImage { get; }

    public long BackgroundImageSize { get; }

    public string BlogUrl { get; }

    /// <summary>The user's rank among this artist's fans.</summary>
    public long FanpointRanking { get; }
}
