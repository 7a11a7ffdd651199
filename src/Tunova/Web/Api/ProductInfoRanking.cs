using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>A track summary with its chart position.</summary>
public sealed class ProductInfoRanking : ProductInfo
{
    public ProductInfoRanking(JsonNode json)
        : base(json)
    {
        Rank = json.Required<int>("rank_no");
    }

    public int Rank { get; }
}
