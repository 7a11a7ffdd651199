/*
 * Builds a fixed-size list row once in its constructor, then fills it from a JSON node each time
 * Setup runs. Levels and grades sit in two groups laid over the same columns, and ShowGrade
 * decides which group is active. Setup writes both groups, so flipping ShowGrade needs no new
 * data. The click handler reads ProductInfo when the click comes, so it opens the track of the
 * latest Setup.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using R3;
using Tunova.Engine.Fonts;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI.Controls;

/// <summary>
/// A plain track row: thumbnail, title, artist and either the three chart levels or the player's three grades
/// (<see cref="ShowGrade"/>). A click opens the track page on its first difficulty.
/// </summary>
public sealed class InfinityListTrackItemNoRank : InfinityListItem
{
    public const float WIDTH = 690;
    public const float HEIGHT = 110;
    public const float TITLE_WIDTH = 340;

    public InfinityListTrackItemNoRank(string name = "InfinityListTrackItemNoRank")
        : base(name)
    {
        SizeDelta = new Vector2(WIDTH, HEIGHT);
        ImageThumbnail = Add(new Image("ImageThumbnail") { Color = ShellTheme.BAR_LINE, RaycastTarget = false });
        ImageThumbnail.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(16, 0), new(86, 86));
        TextTitle = Label(this, "TextTitle", 26, ShellTheme.TEXT, TextAnchor.MiddleLeft);
        // Title and artist share the row's middle as anchor: pivot 0 puts the title above it,
        // pivot 1 the artist below it. Both start at 120, clear of the thumbnail, which ends at 16
        // + 86 = 102.
        TextTitle.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0), new(120, 2), new(TITLE_WIDTH, 36));
        TextArtist = Label(this, "TextArtist", 20, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft);
        TextArtist.Place(new(0, 0.5f), new(0, 0.5f), new(0, 1), new(120, -2), new(TITLE_WIDTH, 30));
        GroupDifficulty = Add(new View("GroupDifficulty"));
        GroupGrade = Add(new View("GroupGrade"));
        TextLevels = new Text[3];
        TextGrades = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            TextLevels[i] = Label(GroupDifficulty, "TextLevel" + i, 26, Global.COLOR_DIFF[i]);
            // Column centres lie at -170, -110 and -50 from the group's right edge; 56 wide at a
            // step of 60, they leave gaps of 4.
            TextLevels[i].Place(new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-170 + i * 60, 0), new(56, 40));
            TextGrades[i] = Label(GroupGrade, "TextGrade" + i, 26, Global.COLOR_DIFF[i]);
            TextGrades[i].Place(new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-170 + i * 60, 0), new(56, 40));
        }
        // Subscribing delivers the current value at once, so one group is already hidden when the
        // constructor ends.
        ShowGrade.Subscribe(grade =>
        {
            GroupDifficulty.SetActive(!grade);
            GroupGrade.SetActive(grade);
        }).AddTo(this);
        Clicked += () =>
        {
            // Before the first Setup there is no product, and a click does nothing.
            if (ProductInfo is { } product)
            {
                Global.ShowTrackPopup(product.ID, false, 0, false, null, null);
            }
        };
    }

    /// <summary>Shows the grades instead of the chart levels.</summary>
    public ReactiveProperty<bool> ShowGrade { get; } = new(false);

    public ProductInfo? ProductInfo { get; private set; }

    public Image ImageThumbnail { get; }

    public Text TextTitle { get; }

    public Text TextArtist { get; }

    public View GroupDifficulty { get; }

    public View GroupGrade { get; }

    public Text[] TextLevels { get; }

    public Text[] TextGrades { get; }

    /// <summary>
    /// Parses the node into a new ProductInfo and redraws from it. Difficulty and Highscores must
    /// each hold at least three entries, one per column.
    /// </summary>
    public override void Setup(JsonNode jToken)
    {
        var product = new ProductInfo(jToken);
        ProductInfo = product;
        TrackText.FitTitle(TextTitle, product.Title, TITLE_WIDTH);
        TextArtist.Value = product.Artist;
        CoverLoader.Load(ImageThumbnail, product.ThumbnailFileName, product.ThumbnailFileSize);
        for (var i = 0; i < 3; i++)
        {
            // A level of 0 means no chart: levels 3, 0, 9 show a dash in the middle column, and
            // its level and grade both turn faint.
            var charted = product.Difficulty[i] != 0;
            TextLevels[i].Value = charted ? TrackText.LevelNumber(product.Difficulty[i]) : "-";
            TextGrades[i].Value = Util.GradeString(Util.ScoreToGrade(product.Highscores[i], true));
            if (!charted)
            {
                TextLevels[i].Color = TextGrades[i].Color = CatalogueLook.TEXT_FAINT;
            }
        }
    }
}
