/*
 * Shows one followed artist as a transparent button with a picture and the nickname below it. The
 * click handler is attached once, in the constructor, and reads the artist stored by Setup, so it
 * follows whichever artist the cell was last given.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>An artist the player follows, in the profile: picture and name; a click opens the artist's page.</summary>
public sealed class ControlSubscribedArtist : SoundButton
{
    public const float WIDTH = 160;
    public const float HEIGHT = 200;

    public ControlSubscribedArtist(string name)
        : base(name)
    {
        Color = Color.Clear;
        SizeDelta = new Vector2(WIDTH, HEIGHT);
        ImageProfile = Add(new Image("ImageProfile") { Sprite = ShellTheme.Dot, Color = CatalogueLook.TRACK, RaycastTarget = false }).Top(0, 0, 140, 140);
        TextName = Label(this, "TextName", 22, ShellTheme.TEXT).Top(0, 150, WIDTH, 40);
        Clicked += () =>
        {
            // A cell that has not been set up holds no artist, and its click opens nothing.
            if (Artist is { } artist)
            {
                Global.ShowArtistPopup(artist.ID);
            }
        };
    }

    public ArtistInfo? Artist { get; private set; }

    public Image ImageProfile { get; }

    public Text TextName { get; }

    public void Setup(ArtistInfo artist)
    {
        Artist = artist;
        TextName.Value = artist.Nickname;
        CoverLoader.Load(ImageProfile, artist.ProfileImage, artist.ProfileImageSize);
    }
}
