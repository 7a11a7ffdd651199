/*
 * Adds follower, fan point and level figures to the ID, name and picture, which the base
 * constructor reads first from the same JSON object.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An artist with followers, fan points and level.</summary>
public class ArtistInfo : FavoriteArtistInfo
{
    public ArtistInfo(JsonNode json)
        : base(json)
    {
        // Falls back to 0, whereas the keys below are read as required ones.
        ProfileImageSize = json.Absent("profile_image_size", 0L);
        Subscribes = json.Required<long>("subscribe_count");
        Fanpoint = json.Required<long>("fanpoint");
        IsSubscribed = json.Required<bool>("is_subscribe");
        HasNewProduct = json.Required<bool>("has_new_products");
        Level = json.Required<long>("level");
    }

    public long ProfileImageSize { get; }

    public long Subscribes { get; }

    public long Fanpoint { get; }

    public bool IsSubscribed { get; }

    public bool HasNewProduct { get; }

    public long Level { get; }
}
