/*
 * Builds and fills one row of the top chart. The constructor places the views against the row's
 * edges and midline, so they keep their places whatever width the row is given, and Setup writes
 * one ranked track into them. The row itself takes no clicks; only ButtonPlay opens the track,
 * using the track and path that the latest Setup stored.
 */
using System.Globalization;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>A row of the home screen's top chart: rank, thumbnail, title, artist, marks and a play button.</summary>
public sealed class ControlRankedTrack : Image
{
    public const float TITLE_WIDTH = 330;

    /// <summary>
    /// Kept in a field because the click handler is wired in the constructor, before Setup supplies
    /// the path.
    /// </summary>
    private string path = "";

    public ControlRankedTrack(string name = "ControlRankedTrack")
        : base(name)
    {
        Sprite = ShellTheme.Card;
        Type = ImageType.Sliced;
        Color = ShellTheme.CARD;
        RaycastTarget = false;
        TextRank = Label(this, "TextRank", 34, ShellTheme.TEXT);
        TextRank.Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(40, 0), new(70, 60));
        ImageThumbnail = Add(new Image("ImageThumbnail") { Color = ShellTheme.BAR_LINE, RaycastTarget = false });
        // The columns run from the left edge: the rank spans 5 to 75, the thumbnail 80 to 164, and
        // the texts start at 180.
        ImageThumbnail.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(80, 0), new(84, 84));
        TextTitle = Label(this, "TextTitle", 26, ShellTheme.TEXT, TextAnchor.MiddleLeft);
        // The title stands 2 units above the row's midline and the artist hangs 2 below it, which
        // leaves a gap of 4.
        TextTitle.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0), new(180, 2), new(TITLE_WIDTH, 36));
        TextArtist = Label(this, "TextArtist", 20, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft);
        TextArtist.Place(new(0, 0.5f), new(0, 0.5f), new(0, 1), new(180, -2), new(TITLE_WIDTH, 30));
        ImageNew = TrackCard.Mark(this, "ImageNew", Global.COLOR_HARD, "track.mark.new");
        // The button covers 16 to 106 units from the right edge, so marks ending at 120 clear it
        // by 14. One sits at the top and one at the bottom, as both may be on together.
        ImageNew.Place(new(1, 1), new(1, 1), new(1, 1), new(-120, -10), TrackCard.MARK_SIZE);
        ImageNotPurchased = TrackCard.Mark(this, "ImageNotPurchased", CatalogueLook.PREMIUM, "track.mark.buy");
        ImageNotPurchased.Place(new(1, 0), new(1, 0), new(1, 0), new(-120, 10), TrackCard.MARK_SIZE);
        ButtonPlay = PillButton(this, "ButtonPlay", ShellTheme.ACCENT, 22);
        ButtonPlay.Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-16, 0), new(90, 56));
        LabelOf(ButtonPlay).Value = ">";
        // A row carries no difficulty of its own, so it passes index 0.
        ButtonPlay.Clicked += () => TrackCard.Open(ProductInfo, 0, path);
    }

    public ProductInfoRanking? ProductInfo { get; private set; }

    public Text TextRank { get; }

    public Image ImageThumbnail { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public Image ImageNew { get; }

    public Image ImageNotPurchased { get; }

    public SoundButton ButtonPlay { get; }

    public void Setup(ProductInfoRanking productInfo, string path)
    {
        ProductInfo = productInfo;
        this.path = path;
        TextRank.Value = productInfo.Rank.ToString(CultureInfo.InvariantCulture);
        TrackText.FitTitle(TextTitle, productInfo.Title, TITLE_WIDTH);
        // Both marks are switched on or off each time, so a row filled again keeps no mark of its
        // former track.
        ImageNotPurchased.SetActive(PremiumRules.ShowsNotPurchased(productInfo));
        ImageNew.SetActive(productInfo.IsNew);
        TextArtist.Value = productInfo.Artist;
        CoverLoader.Load(ImageThumbnail, productInfo.ThumbnailFileName, productInfo.ThumbnailFileSize);
    }
}
