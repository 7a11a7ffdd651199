/*
 * Builds one carousel card: the constructor lays out the fixed views and hooks the click, and
 * Setup fills them from a track. The click reads ProductInfo and Difficulty when it happens, so it
 * opens whatever the last Setup stored. The blurred cover arrives through a callback, which keeps
 * the texture here and tells the home screen through ISceneHome.
 */
using System.Globalization;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>A card of the home screen's challenge carousel: a track with a chart of the next level.</summary>
public sealed class ControlChallengeTrack : SoundButton
{
    public const float WIDTH = 560;
    public const float HEIGHT = 330;
    /// <summary>
    /// Both the width of the two text labels and the limit FitTitle fits the title to; the column
    /// spans -40 to 280 from the card's centre, ending at its right edge (WIDTH / 2).
    /// </summary>
    public const float TITLE_WIDTH = 320;
    public const string PATH = "home.challenge";

    public ControlChallengeTrack(string name = "ControlChallengeTrack")
        : base(name)
    {
        Sprite = ShellTheme.Card;
        Type = ImageType.Sliced;
        Color = ShellTheme.CARD;
        SizeDelta = new System.Numerics.Vector2(WIDTH, HEIGHT);
        ImageEdge = Panel(this, "ImageEdge", Global.COLOR_EASY).Top(-150, 26, 212, 212);
        // Image children catch no pointers, so a press on them still reaches the card's own
        // Clicked.
        ImageEdge.RaycastTarget = false;
        // 200 units inside a 212 unit edge, 6 from its top, leaves a rim of 6 on each side that
        // shows the difficulty colour.
        ImageCover = ImageEdge.Add(new Image("ImageCover") { Color = ShellTheme.BAR_LINE, RaycastTarget = false }).Top(0, 6, 200, 200);
        ImagePremiumExperience = TrackCard.PremiumMark(ImageCover);
        TextTitle = Label(this, "TextTitle", 30, ShellTheme.TEXT, Engine.Fonts.TextAnchor.MiddleLeft).Top(120, 30, TITLE_WIDTH, 44);
        TextArtist = Label(this, "TextArtist", 22, ShellTheme.TEXT_DIM, Engine.Fonts.TextAnchor.MiddleLeft).Top(120, 76, TITLE_WIDTH, 32);
        ImageLevel = Panel(this, "ImageLevel", Global.COLOR_EASY).Top(40, 120, 120, 44);
        ImageLevel.RaycastTarget = false;
        TextLevel = Label(ImageLevel, "TextLevel", 24, ShellTheme.BACKGROUND);
        TextLevel.Stretch();
        TagMood = Add(new TagBox("TagMood", 40)).Top(40, 176, TagBox.MIN_WIDTH, 40);
        TagGenre = Add(new TagBox("TagGenre", 40)).Top(40, 226, TagBox.MIN_WIDTH, 40);
        TextPosition = Label(this, "TextPosition", 20, ShellTheme.TEXT_DIM).Top(0, 290, 200, 30);
        Clicked += () => TrackCard.Open(ProductInfo, Difficulty, PATH);
    }

    public ProductInfo? ProductInfo { get; private set; }

    /// <summary>
    /// -1 until Setup has stored a track.
    /// </summary>
    public long ProductID => ProductInfo?.ID ?? -1;

    /// <summary>The recommended difficulty index.</summary>
    public int Difficulty { get; private set; }

    public int Index { get; private set; }

    /// <summary>The card's blurred cover, once delivered; the home screen shows it behind the carousel.</summary>
    public Texture? BlurredCoverTexture { get; private set; }

    public Image ImageEdge { get; }

    public Image ImageCover { get; }

    public Image ImagePremiumExperience { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public Image ImageLevel { get; }

    public Text TextLevel { get; }

    public TagBox TagMood { get; }

    public TagBox TagGenre { get; }

    public Text TextPosition { get; }

    public void Setup(ProductInfo productInfo, int difficulty, int totalCount, int index, ISceneHome sceneHome)
    {
        ProductInfo = productInfo;
        // Indexes both the track's chart levels and COLOR_DIFF below, so it is held to 0..2: 3
        // becomes 2, -1 becomes 0.
        Difficulty = Math.Clamp(difficulty, 0, 2);
        Index = index;
        ImagePremiumExperience.SetActive(productInfo.PremiumExperience);
        TrackText.FitTitle(TextTitle, productInfo.Title, TITLE_WIDTH);
        TextArtist.Value = productInfo.Artist;
        // The index counts from zero, the text from one: index 0 of 5 reads "1/5".
        TextPosition.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", index + 1, totalCount);
        ResourcePool.GetTexture(productInfo.BlurredCoverFileName, texture =>
        {
            // The card may be gone when the picture arrives; the home screen is then not told.
            if (IsDestroyed)
            {
                return;
            }
            // Null when the picture could not be had; LoadDone is called even so, so its receiver
            // must allow for a card without a texture.
            BlurredCoverTexture = texture;
            sceneHome.LoadDone();
        }, productInfo.BlurredCoverFileSize);
        CoverLoader.Load(ImageCover, productInfo.Thumbnail198FileName, productInfo.Thumbnail198FileSize);
        TextLevel.Value = TrackText.ChartLevel(productInfo.Difficulty[Difficulty]);
        var colour = Global.COLOR_DIFF[Difficulty];
        TextLevel.Color = ShellTheme.BACKGROUND;
        ImageLevel.Color = colour;
        ImageEdge.Color = colour;
        // Only the first mood and the first genre are shown; an empty list looks up
        // "atmosphere.others" or "genre.others".
        TagMood.Value = SceneManager.L["atmosphere." + Key(productInfo.Mood)];
        TagGenre.Value = SceneManager.L["genre." + Key(productInfo.Genre)];
    }

    // "Hip Hop" reads as the key "hiphop"; a track without one reads as "others".
    private static string Key(string[] words) =>
        words.Length == 0 || words[0].Length == 0 ? "others" : words[0].ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);
}
