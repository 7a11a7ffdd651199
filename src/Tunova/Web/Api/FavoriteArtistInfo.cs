using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An artist as a list item: ID, name and picture.</summary>
public class FavoriteArtistInfo
{
    public FavoriteArtistInfo(JsonNode json)
    {
        ID = json.Required<long>("artist_id");
        Nickname = json.RequiredText("user_name");
        ProfileImage = json.RequiredText("profile_url");
    }

    public long ID { get; }

    public string Nickname { get; }

    public string ProfileImage { get; }
}
