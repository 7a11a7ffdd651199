using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>A level-up reward; every field stays empty when the service sent none.</summary>
public sealed class RewardInfo
{
    public RewardInfo(JsonNode? json)
    {
        if (json is null)
        {
            return;
        }

        Day = json.NullAs("day", -1L);
        Minute = json.NullAs("minute", -1L);
        Name = json.AbsentOrNull("name", "");
        Type = json.AbsentOrNull("type", "");
        ImageUrl = json.AbsentOrNull("image_url", "");
    }

    /// <summary>Days of the reward; -1 when none.</summary>
    public long Day { get; }

    /// <summary>Minutes of the reward; -1 when none.</summary>
    public long Minute { get; }

    public string Name { get; set; } = "";

    public string Type { get; set; } = "";

    public string ImageUrl { get; } = "";
}
