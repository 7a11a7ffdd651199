/*
 * Takes "skin_id" in lower case, after the base constructor has worked out the expiry from
 * "remain_time".
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An owned nickname skin.</summary>
public sealed class NickNameSkinInfo : OwnedItemInfo
{
    public NickNameSkinInfo(JsonNode json)
        : base(json)
    {
        SkinID = json.RequiredText("skin_id").ToLowerInvariant();
    }

    public string SkinID { get; }
}
