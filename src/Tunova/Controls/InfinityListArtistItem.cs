using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tunova.Analytics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI.Controls;

/// <summary>An artist row with the artist's level (coloured by level) and a mark when the player follows the artist.</summary>
public sealed class InfinityListArtistItem : InfinityListFavoriteArtistItem
{
    public InfinityListArtistItem()
        : base("InfinityListArtistItem")
    {
        TextLevel = Label(this, "TextLevel", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft);
        TextLevel.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(530, 0), new(100, 36));
        ImageFavorite = Add(new Image("ImageFavorite") { Sprite = ShellTheme.Heart, Color = CatalogueLook.LIKE_ON, RaycastTarget = false });
        ImageFavorite.Place(new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-30, 0), new(30, 30));
    }

    public Text TextLevel { get; }

    public Image ImageFavorite { get; }

    public override void Setup(JsonNode jToken)
    {
        var artist = new ArtistInfo(jToken);
        Show(artist);
        TextLevel.Value = TrackText.Level(artist.Level);
        TextLevel.Color = Global.GetColorOfLevel((int)artist.Level);
        ImageFavorite.SetActive(artist.IsSubscribed);
    }

    // Sent straight to the analytics client: the event's name carries the nickname.
    protected override void OnOpen(FavoriteArtistInfo artist) =>
        PlayAnalytics.Try(() => AmplitudeManager.Client.LogEvent("Click_Artist_" + artist.Nickname, new Dictionary<string, object>()));
}
