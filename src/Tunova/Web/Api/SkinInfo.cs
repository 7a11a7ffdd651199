/*
 * Lower-cases the note skin's "skin_id" after the base constructor has handled "remain_time".
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An owned note skin.</summary>
public sealed class SkinInfo : OwnedItemInfo
{
    public SkinInfo(JsonNode json)
        : base(json)
    {
        SkinID = json.RequiredText("skin_id").ToLowerInvariant();
    }

    public string SkinID { get; }
}
