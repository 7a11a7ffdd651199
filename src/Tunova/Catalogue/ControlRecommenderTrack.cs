/*
 * Builds a small clickable track card and fills it from a track record. The constructor makes the
 * views and wires the click, and Setup stores the track, difficulty and path that the click later
 * hands to TrackCard.Open. The cover arrives through CoverLoader, perhaps after Setup has
 * returned.
 */
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>A small track card (thumbnail, title, artist) in the home rows and the profile's lists.</summary>
public sealed class ControlRecommenderTrack : SoundButton
{
    public const float WIDTH = 200;
    public const float HEIGHT = 270;

    private string path = "";

    public ControlRecommenderTrack(string name = "ControlRecommenderTrack")
        : base(name)
    {
        Color = Engine.Color.Clear;
        SizeDelta = new System.Numerics.Vector2(WIDTH, HEIGHT);
        ImageCover = Add(new Image("ImageCover") { Color = ShellTheme.CARD, RaycastTarget = false }).Top(0, 0, 190, 190);
        ImagePremiumExperience = TrackCard.PremiumMark(ImageCover);
        TextTitle = Label(this, "TextTitle", 22, ShellTheme.TEXT).Top(0, 196, WIDTH, 32);
        TextArtist = Label(this, "TextArtist", 18, ShellTheme.TEXT_DIM).Top(0, 228, WIDTH, 28);
        Clicked += () => TrackCard.Open(ProductInfo, Difficulty, path);
    }

    public ProductInfo? ProductInfo { get; private set; }

    /// <summary>
    /// Reads as -1 until Setup has stored a track.
    /// </summary>
    public long ProductID => ProductInfo?.ID ?? -1;

    public int Difficulty { get; private set; }

    public Image ImageCover { get; }

    public Image ImagePremiumExperience { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public void Setup(ProductInfo productInfo, int difficulty, string path)
    {
        ProductInfo = productInfo;
        // Only negative values are raised to 0; there is no upper limit here, so 3 stays 3.
        Difficulty = Math.Max(0, difficulty);
        this.path = path;
        ImagePremiumExperience.SetActive(productInfo.PremiumExperience);
        CoverLoader.Load(ImageCover, productInfo.Thumbnail198FileName, productInfo.Thumbnail198FileSize);
        // Fitted to 190 units, the cover's width, inside a label of 200.
        TrackText.FitTitle(TextTitle, productInfo.Title, WIDTH - 10);
        TextArtist.Value = productInfo.Artist;
    }
}
