/*
 * Builds the card's views once in the constructor and fills them from the Artist property. Setup
 * only assigns that property; the subscription then runs Show, which writes the texts, toggles the
 * marks and loads the picture. A click reads the property again, so it opens the page of the
 * artist held at that moment.
 */
using R3;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>An artist card: picture, name, fan level, a new-tracks mark and a followed mark; a click opens the artist's page.</summary>
public sealed class ControlArtist : SoundButton
{
    public const float WIDTH = 170;
    public const float HEIGHT = 240;
    public const float NAME_WIDTH = 104;

    public ControlArtist(string name = "ControlArtist", bool withLevel = true)
        : base(name)
    {
        Color = Engine.Color.Clear;
        SizeDelta = new System.Numerics.Vector2(WIDTH, HEIGHT);
        ButtonSelf = this;
        ImageProfile = Add(new Image("ImageProfile") { Sprite = ShellTheme.Dot, Color = ShellTheme.BAR_LINE, RaycastTarget = false }).Top(0, 6, 140, 140);
        ImageNew = TrackCard.Mark(this, "ImageNew", Global.COLOR_HARD, "artist.mark.new").Top(42, 4, 72, 24);
        // Centred 55 left of the middle and 30 wide, the heart spans -70 to -40, so its left edge
        // lines up with that of the 140-wide picture.
        ObjectSubscribe = Add(new Image("ObjectSubscribe") { Sprite = ShellTheme.Heart, Color = CatalogueLook.LIKE_ON, RaycastTarget = false }).Top(-55, 6, 30, 30);
        TextName = Label(this, "TextName", 24, ShellTheme.TEXT).Top(0, 154, WIDTH, 34);
        if (withLevel)
        {
            TextLevel = Label(this, "TextLevel", 20, ShellTheme.TEXT_DIM).Top(0, 190, WIDTH, 30);
        }
        // Subscribing runs Show at once with the initial null, and later runs write to the views,
        // so they are built first.
        Artist.Subscribe(Show).AddTo(this);
        Clicked += () =>
        {
            if (Artist.Value is { } artist)
            {
                Global.ShowArtistPopup(artist.ID);
            }
        };
    }

    public Image ImageProfile { get; }

    public Image ImageNew { get; }

    public Image ObjectSubscribe { get; }

    public Text TextName { get; }

    /// <summary>The fan level; cards built without it have none.</summary>
    public Text? TextLevel { get; }

    /// <summary>The card itself is its button.</summary>
    public SoundButton ButtonSelf { get; }

    /// <summary>The artist shown; null for none.</summary>
    public ReactiveProperty<ArtistInfo?> Artist { get; } = new(null);

    /// <summary>
    /// Assigning a value equal to the current one notifies nobody, so the same instance passed
    /// again does not redraw the card.
    /// </summary>
    public void Setup(ArtistInfo artistInfo) => Artist.Value = artistInfo;

    private void Show(ArtistInfo? artist)
    {
        if (artist == null)
        {
            return;
        }
        TrackText.FitTitle(TextName, artist.Nickname, NAME_WIDTH);
        if (TextLevel != null)
        {
            // The level is computed from the fan points with the configuration's factor as it
            // stands at each showing.
            var factor = WebApi.CurrentConfig.ExpFactor;
            TextLevel.Value = TrackText.Format("word.level", Util.ExpToLevel(artist.Fanpoint, factor).Level);
        }
        ObjectSubscribe.SetActive(artist.IsSubscribed);
        CoverLoader.Load(ImageProfile, artist.ProfileImage, artist.ProfileImageSize);
        ImageNew.SetActive(artist.HasNewProduct);
    }
}
