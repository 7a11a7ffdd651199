/*
 * Builds the views of the search screen once, from the constructor: the field, the artist row, the
 * music group and the no-result text. Recommended words and search results fill the same area of
 * the music group, and the scene's handlers keep one of the two active. Build leaves the groups
 * visible, so Initiated has to call ShowEmpty before anything else is shown.
 */
using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.UI.Extend;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

public sealed partial class SceneSearch2
{
    /// <summary>How many rows of recommended words there are.</summary>
    public const int RECOMMEND_ROWS = 6;

    /// <summary>
    /// Distance between the tops of two chip rows; six rows make the content 6 * 68 = 408 units
    /// tall.
    /// </summary>
    private const float ROW_STEP = 68;

    public TextInput SearchField { get; private set; } = null!;
    public SoundButton ButtonCancel { get; private set; } = null!;
    public View ObjectNoResult { get; private set; } = null!;
    public View ObjectMusic { get; private set; } = null!;
    public View ObjectArtist { get; private set; } = null!;
    public ScrollView ScrollRecommend { get; private set; } = null!;
    public View ScrollMusic { get; private set; } = null!;

    /// <summary>The rows the recommended word chips are laid into, top to bottom.</summary>
    public View[] ScrollRects { get; private set; } = [];

    public UIExtendScrollView SubscribedArtistsParent { get; private set; } = null!;
    public Text TextNewArtist { get; private set; } = null!;
    public Text TextMusic { get; private set; } = null!;
    public InfinityList ListMusic { get; private set; } = null!;

    /// <summary>A hidden text in the chips' font that measures words.</summary>
    private Text mText = null!;

    private void Build()
    {
        SearchField = Add(new TextInput("SearchField") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.CARD, CharacterLimit = 50 }).Top(0, 16, 680, 72);
        SearchField.TextView.FontSize = 28;
        SearchField.Placeholder.FontSize = 28;
        SearchField.Placeholder.Value = SceneManager.L["scene.search.placeholder"];
        // Sits inside the field at its right end. EnterFrame shows it only while the field holds
        // text.
        ButtonCancel = PillButton(SearchField, "ButtonCancel", ShellTheme.BAR_LINE, 24);
        ButtonCancel.Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-10, 0), new(56, 56));
        LabelOf(ButtonCancel).Value = "x";

        ObjectArtist = Add(new View("ObjectArtist")).Top(0, 104, 720, 290);
        TextNewArtist = Label(ObjectArtist, "TextNewArtist", 28, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 0, 660, 44);
        TextNewArtist.Value = SceneManager.L["scene.search.newartists"];
        SubscribedArtistsParent = ObjectArtist.Add(new UIExtendScrollView("SubscribedArtistsParent") { Horizontal = true, Vertical = false }).Top(0, 48, 720, ControlArtist.HEIGHT);
        // Fixed to the left edge at full height, so FillArtists sets only the width.
        SubscribedArtistsParent.Content.AnchorMin = Vector2.Zero;
        SubscribedArtistsParent.Content.AnchorMax = new Vector2(0, 1);
        SubscribedArtistsParent.Content.Pivot = new Vector2(0, 1);

        ObjectMusic = Add(new View("ObjectMusic"));
        ObjectMusic.Stretch();
        // Starts the group 400 units down, 6 below the end of the artist group at 104 + 290 = 394.
        // OnNewArtists raises it when there are no artists to show.
        ObjectMusic.OffsetMax = new Vector2(0, MUSIC_INSET_ARTISTS);
        TextMusic = Label(ObjectMusic, "TextMusic", 28, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 0, 660, 44);
        TextMusic.Value = SceneManager.L["scene.search.recommend"];

        ScrollRecommend = ObjectMusic.Add(new UIExtendScrollView("ScrollRecommend"));
        ScrollRecommend.Stretch();
        // Leaves 52 units for the 44-unit heading and a small gap; ScrollMusic uses the same
        // inset.
        ScrollRecommend.OffsetMax = new Vector2(0, -52);
        ScrollRecommend.Content.SizeDelta = new Vector2(0, RECOMMEND_ROWS * ROW_STEP);
        ScrollRects = new View[RECOMMEND_ROWS];
        for (var i = 0; i < RECOMMEND_ROWS; i++)
        {
            // The width must stay the one LayoutChips fills, or chips would run past the row. The
            // number of rows also limits the chips, as those beyond the last row are dropped.
            ScrollRects[i] = ScrollRecommend.Content.Add(new View("Row" + i)).Top(0, i * ROW_STEP, ROW_WIDTH, ControlSearchRecommend.HEIGHT);
        }
        // Must keep the font size of the chips, since OnRecommendations sets each word here and
        // derives the chip's width from PreferredWidth. It is never shown.
        mText = Label(this, "mText", ControlSearchRecommend.FONT_SIZE, ShellTheme.TEXT);
        mText.SetActive(false);

        ScrollMusic = ObjectMusic.Add(new View("ScrollMusic"));
        ScrollMusic.Stretch();
        ScrollMusic.OffsetMax = new Vector2(0, -52);
        // The list makes its items through this factory; Search gives it its address through
        // Refresh.
        ListMusic = ScrollMusic.Add(new InfinityList("ListMusic", () => new InfinityListTrackItem()));
        ListMusic.Stretch();

        // A child of the scene and not of ObjectMusic, because OnArtists shows it right after
        // ShowEmpty has hidden that group. The property is typed View, hence the cast to set the
        // text.
        ObjectNoResult = Label(this, "ObjectNoResult", 28, ShellTheme.TEXT_DIM).Top(0, 200, 660, 60);
        ((Text)ObjectNoResult).Value = SceneManager.L["scene.search.noresult"];
    }
}
