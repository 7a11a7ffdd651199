/*
 * Builds its views once in the constructor, then fills them from a page element: Setup wraps the
 * JSON in a record and Show displays it, keeping it in Artist for the click handler. A derived row
 * can override Setup to pass Show a richer record, and OnOpen to act before the popup.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI.Controls;

/// <summary>An artist row: profile picture and nickname; a click opens the artist's page.</summary>
public class InfinityListFavoriteArtistItem : InfinityListItem
{
    public const float WIDTH = 690;
    public const float HEIGHT = 110;

    public InfinityListFavoriteArtistItem(string name = "InfinityListFavoriteArtistItem")
        : base(name)
    {
        // InfinityList spaces its rows by this size, so it must be set before the list arranges
        // the item.
        SizeDelta = new Vector2(WIDTH, HEIGHT);
        ImageProfile = Add(new Image("ImageProfile") { Sprite = ShellTheme.Dot, Color = ShellTheme.BAR_LINE, RaycastTarget = false });
        ImageProfile.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(16, 0), new(86, 86));
        TextNickname = Label(this, "TextNickname", 28, ShellTheme.TEXT, TextAnchor.MiddleLeft);
        TextNickname.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(124, 0), new(400, 40));
        Clicked += () =>
        {
            // Artist stays null until Show has run; a click before that does nothing.
            if (Artist is { } artist)
            {
                OnOpen(artist);
                Global.ShowArtistPopup(artist.ID);
            }
        };
    }

    public FavoriteArtistInfo? Artist { get; private set; }

    public Image ImageProfile { get; }

    public Text TextNickname { get; }

    public override void Setup(JsonNode jToken) => Show(new FavoriteArtistInfo(jToken));

    protected void Show(FavoriteArtistInfo artist)
    {
        Artist = artist;
        TextNickname.Value = artist.Nickname;
        // The picture's size is known only for an ArtistInfo; a plain record passes -1 in its
        // place.
        CoverLoader.Load(ImageProfile, artist.ProfileImage, artist is ArtistInfo full ? full.ProfileImageSize : -1);
    }

    /// <summary>Runs before the artist's page opens.</summary>
    protected virtual void OnOpen(FavoriteArtistInfo artist)
    {
    }
}
