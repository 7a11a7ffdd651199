/*
 * Takes an owned icon's ID in lower case, after the base constructor has worked out the expiry.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An owned profile icon; older answers name it under "skin_id".</summary>
public sealed class IconInfo : OwnedItemInfo
{
    public IconInfo(JsonNode json)
        : base(json)
    {
        string id;
        try
        {
            // A null value throws the exception caught below, so it also leads to "skin_id".
            id = json.Required<string?>("icon_id") ?? throw new JsonException("\"icon_id\" is null");
        }
        catch (JsonException)
        {
            id = json.RequiredText("skin_id");
        }

        IconID = id.ToLowerInvariant();
    }

    public string IconID { get; }
}
