/*
 * Creates the home screen's views in code and fills the texts and colours that depend on the
 * player's level. Build, run by the constructor, makes the scroll views, labels, chart rows and
 * buttons, and BuildLevelBlock makes the level panel. Initiated later calls BuildLadder, which
 * copies RadderBase into rungs, and FillTexts, which writes the wording, gifts and progress bar.
 * In calls to Top, the first number is an offset from the parent's centre and the second a
 * distance from its upper edge. Bar, gifts and rungs share one scale, (level − 1) / 14 of
 * LADDER_WIDTH, and must change together.
 */
using System.Globalization;
using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

public sealed partial class SceneHome2
{
    public const string PATH_LEVEL_DETAIL = "popup/leveldetail2";

    /// <summary>The rich-text format of "unlocked / total" charts.</summary>
    public const string UNLOCK_FORMAT = "<color=\"#676767\">{0}</color> / <color=\"#B3B3B3\">{1}</color>";

    /// <summary>
    /// Left inset of the first challenge card, and the room kept after the last one.
    /// </summary>
    private const float CAROUSEL_PADDING = 80;

    /// <summary>Room a heading leaves at its right for the More button (110 wide, 20 apart).</summary>
    private const float HEADING_BESIDE_MORE = 130;
    /// <summary>
    /// Distance between the left edges of neighbouring challenge cards, so it includes the gap:
    /// cards start at 80, 660, 1240 and so on.
    /// </summary>
    private const float CAROUSEL_STEP = 580;
    /// <summary>
    /// Fill starts a row's first card here and adds CARD_GAP after each card, the last one
    /// included.
    /// </summary>
    private const float CARD_PADDING = 24;
    private const float CARD_GAP = 16;
    private const float LADDER_TOP = 560;
    /// <summary>
    /// Has to cover the lowest row, or the main scroll stops short of it: with five chart rows the
    /// last one ends at 2050 + 4 × 100 + 92 = 2542.
    /// </summary>
    private const float CONTENT_HEIGHT = 2560;

    /// <summary>
    /// The view properties from here on are assigned in Build, so their null! and empty defaults
    /// are gone by the time the constructor returns.
    /// </summary>
    public ScrollView ScrollRectMain { get; private set; } = null!;
    public ScrollView ScrollRectBanner { get; private set; } = null!;
    public ScrollView ScrollRectLevelPopular { get; private set; } = null!;
    public ScrollView RecentParent { get; private set; } = null!;
    public ScrollView ExperienceParent { get; private set; } = null!;
    public ControlRankedTrack[] RankedTrack { get; private set; } = [];
    public Image ImageBlurredCover { get; private set; } = null!;
    /// <summary>
    /// Holds the bar, the base dot, the gifts and the rungs, all placed from its left edge. Rung
    /// looks its children up by name, so the "Rung" names set in BuildLadder must stay as they are.
    /// </summary>
    public View RadderParent { get; private set; } = null!;
    public Image RadderBase { get; private set; } = null!;
    public Image[] Gifts { get; private set; } = [];
    public SoundButton[] GiftButtons { get; private set; } = [];
    public SoundButton ButtonLevelMore { get; private set; } = null!;
    public SoundButton ButtonLevelPopularMore { get; private set; } = null!;
    public SoundButton ButtonTopMore { get; private set; } = null!;
    public Text TextChallengeTitle { get; private set; } = null!;
    public Text TextChallengeSubtitle { get; private set; } = null!;
    public Text TextNowLevel { get; private set; } = null!;
    public Text TextRewardLevel { get; private set; } = null!;
    public Image ImageNowLevel { get; private set; } = null!;
    public Image ImageRewardLevel { get; private set; } = null!;
    public Image ImageLevelProgress { get; private set; } = null!;
    public Text TextChallengeBottomDesc { get; private set; } = null!;
    public Text TextNowLevelDesc { get; private set; } = null!;
    public Text TextRewardLevelDesc { get; private set; } = null!;
    public Text TextLevelPopularTitle { get; private set; } = null!;
    public Text TextLevelPopularSubtitle { get; private set; } = null!;
    public Text TextCurrentLevel { get; private set; } = null!;
    public Text TextAvaillableSongPerTotalSong { get; private set; } = null!;
    public Text TextExperienceRemainTime { get; private set; } = null!;

    /// <summary>The ladder rung of a level (2 to 15).</summary>
    public Image Rung(int level) => (Image)RadderParent.Find("Rung" + level)!;

    /// <summary>
    /// Runs once, from the constructor, before any answer or player data is read. It leaves the
    /// rows empty and the chart hidden; the answer callbacks fill them later.
    /// </summary>
    private void Build()
    {
        ScrollRectMain = Add(new ScrollView("ScrollRectMain"));
        ScrollRectMain.Stretch();
        var content = ScrollRectMain.Content;
        content.SizeDelta = new Vector2(0, CONTENT_HEIGHT);

        // Added first so that the titles and the carousel draw over it. It is a plain coloured
        // block until OnIndex gives it a cover.
        ImageBlurredCover = content.Add(new Image("ImageBlurredCover") { Color = ShellTheme.CARD, RaycastTarget = false }).Top(0, 0, 720, 480);
        TextChallengeTitle = Label(content, "TextChallengeTitle", 36, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 20, 660, 48);
        TextChallengeSubtitle = Label(content, "TextChallengeSubtitle", 24, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(0, 68, 660, 34);
        ScrollRectBanner = content.Add(new Extend.UIExtendScrollViewFit("ScrollRectBanner")).Top(0, 110, 720, 350);
        // Anchored to the left edge and stretched over the full height, so SizeDelta.X is the
        // content's width and a Y of 0 means as tall as the view. OnChallenges relies on this when
        // it sets the size.
        ScrollRectBanner.Content.AnchorMin = new Vector2(0, 0);
        ScrollRectBanner.Content.AnchorMax = new Vector2(0, 1);
        ScrollRectBanner.Content.Pivot = new Vector2(0, 1);

        BuildLevelBlock(content);

        // Shifting by half of what the width loses keeps the left edge still: centre −65 and width
        // 530 span −330 to 200, where the full 660 spans −330 to 330.
        TextLevelPopularTitle = Label(content, "TextLevelPopularTitle", 32, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-HEADING_BESIDE_MORE / 2, 900, 660 - HEADING_BESIDE_MORE, 44);
        TextLevelPopularSubtitle = Label(content, "TextLevelPopularSubtitle", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(-HEADING_BESIDE_MORE / 2, 944, 660 - HEADING_BESIDE_MORE, 30);
        ButtonLevelPopularMore = More(content, "ButtonLevelPopularMore", 904);
        ScrollRectLevelPopular = Row(content, "ScrollRectLevelPopular", 990);

        Heading(content, "TextRecentTitle", "scene.home.recent.title", 1290);
        RecentParent = Row(content, "RecentParent", 1340);

        Heading(content, "TextExperienceTitle", "scene.home.experience.title", 1640);
        // Shares the heading's line, aligned to the right. It has no text until EnterFrame finds
        // trial time left.
        TextExperienceRemainTime = Label(content, "TextExperienceRemainTime", 22, CatalogueLook.PREMIUM, TextAnchor.MiddleRight).Top(0, 1646, 660, 34);
        ExperienceParent = Row(content, "ExperienceParent", 1690);

        Heading(content, "TextTopTitle", "scene.home.topchart.title", 1990, HEADING_BESIDE_MORE);
        ButtonTopMore = More(content, "ButtonTopMore", 1994);
        // The same constant is passed to the chart request in Initiated, so there is one row for
        // each track asked for.
        RankedTrack = new ControlRankedTrack[WebApi.TOP_CHART_COUNT];
        for (var i = 0; i < RankedTrack.Length; i++)
        {
            RankedTrack[i] = content.Add(new ControlRankedTrack($"RankedTrack{i}")).Top(0, 2050 + i * 100, 680, 92);
            // Hidden until OnTopChart has a track for the row, so a short or missing answer shows
            // no blank rows.
            RankedTrack[i].SetActive(false);
        }
    }

    /// <summary>
    /// Builds the level panel with neutral contents: the bar is empty and the labels have no
    /// wording until FillTexts runs. The ladder's rungs are not made here, because their colours
    /// need the player's level.
    /// </summary>
    private void BuildLevelBlock(View content)
    {
        var block = Panel(content, "LevelBlock", ShellTheme.CARD).Top(0, 480, 690, 400);
        block.RaycastTarget = false;
        ImageNowLevel = Panel(block, "ImageNowLevel", Global.COLOR_EASY).Top(-260, 20, 130, 44);
        TextNowLevel = Label(ImageNowLevel, "TextNowLevel", 24, ShellTheme.BACKGROUND);
        TextNowLevel.Stretch();
        ImageRewardLevel = Panel(block, "ImageRewardLevel", Global.COLOR_EASY).Top(260, 20, 130, 44);
        TextRewardLevel = Label(ImageRewardLevel, "TextRewardLevel", 24, ShellTheme.BACKGROUND);
        TextRewardLevel.Stretch();
        TextCurrentLevel = Label(block, "TextCurrentLevel", 40, ShellTheme.TEXT).Top(0, 14, 200, 54);
        TextNowLevelDesc = Label(block, "TextNowLevelDesc", 20, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(-120, 70, 420, 30);
        TextRewardLevelDesc = Label(block, "TextRewardLevelDesc", 20, CatalogueLook.PREMIUM, TextAnchor.MiddleRight).Top(120, 100, 420, 30);

        // The extra 60 leaves 30 units at each end, so the dots and gifts centred on levels 1 and
        // 15 stay inside.
        RadderParent = block.Add(new View("RadderParent")).Top(0, 162, LADDER_WIDTH + 60, 60);
        ImageLevelProgress = RadderParent.Add(new Image("ImageLevelProgress") { Type = ImageType.Filled, FillAmount = 0, Color = Global.COLOR_EASY, RaycastTarget = false });
        // The left pivot at x = 30 puts the bar's start under the centre of RadderBase. The bar
        // keeps its full length, and FillAmount decides how much of it shows.
        ImageLevelProgress.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(LADDER_WIDTH, 10));
        // Marks level 1 and is the template for the other rungs: BuildLadder copies its sprite,
        // anchors, pivot, position and size, so a change here moves them all.
        RadderBase = RadderParent.Add(new Image("RadderBase") { Sprite = ShellTheme.Dot, Color = CatalogueLook.TRACK, RaycastTarget = false });
        RadderBase.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(22, 22));

        Gifts = new Image[3];
        GiftButtons = new SoundButton[3];
        for (var i = 0; i < 3; i++)
        {
            var gift = RadderParent.Add(new Image($"ImageGift{(i + 1) * 5}") { Sprite = ShellTheme.Gift, Color = CatalogueLook.PREMIUM, RaycastTarget = false });
            // Centres the gift over its level's place on the ladder: for level 10, 9 / 14 × 564 ≈
            // 363 units right of the base dot. The bottom pivot at 14 clears the dots, which reach
            // 11 above the line.
            gift.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0), RadderBase.AnchoredPosition + new Vector2(((i + 1) * 5 - 1) / 14f * LADDER_WIDTH, 14), new Vector2(44, 44));
            // The gift image ignores the pointer, so this invisible button stretched over it takes
            // the clicks. WireButtons attaches the alerts by the same index.
            GiftButtons[i] = gift.Add(new SoundButton($"ButtonGift{i}") { Color = Engine.Color.Clear });
            GiftButtons[i].Stretch();
            Gifts[i] = gift;
        }

        TextChallengeBottomDesc = Label(block, "TextChallengeBottomDesc", 22, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 230, 640, 34);
        TextAvaillableSongPerTotalSong = Label(block, "TextAvaillableSongPerTotalSong", 24, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 280, 640, 34);
        // UNLOCK_FORMAT puts colour tags into this text, and without rich text they would appear
        // as written.
        TextAvaillableSongPerTotalSong.RichText = true;
        ButtonLevelMore = PillButton(block, "ButtonLevelMore", ShellTheme.BAR_LINE, 22).Top(240, 330, 160, 50);
        LabelOf(ButtonLevelMore).Value = SceneManager.L["scene.home.levels"];
    }

    /// <summary>The ladder: one rung per level 2 to 15 beside the template; the reward rungs hide until passed.</summary>
    private void BuildLadder(long level)
    {
        // Level 1 has no rung of its own, since RadderBase stands there. Nothing is cleared first,
        // so a second call would add a duplicate set under the same names.
        for (var l = 2; l <= maxLv; l++)
        {
            var rung = RadderParent.Add(new Image("Rung" + l) { Sprite = RadderBase.Sprite, Color = l <= level ? Global.GetColorFromLevel(l) : CatalogueLook.TRACK, RaycastTarget = false });
            // Fourteen equal steps lead from level 1 to 15: rung 8 lies 7 / 14 × 564 = 282 units
            // from the base, exactly where the bar ends at level 8.
            rung.Place(RadderBase.AnchorMin, RadderBase.AnchorMax, RadderBase.Pivot, RadderBase.AnchoredPosition + new Vector2((l - 1) / 14f * LADDER_WIDTH, 0), RadderBase.SizeDelta);
            // Rungs 5, 10 and 15 need a level above their own: rung 5 is hidden at level 5 and
            // shows from level 6. The other rungs are visible at any level and differ only in
            // colour.
            rung.SetActive(!(l == lowLv && level < lowLv + 1) && !(l == middleLv && level < middleLv + 1) && !(l == maxLv && level < maxLv + 1));
        }
        foreach (var gift in Gifts)
        {
            // The rungs were added after the gifts and would draw over them, so the gifts go back
            // to the end.
            gift.SetAsLastSibling();
        }
    }

    /// <summary>The charts open to the player out of all, named: two bare numbers say nothing.</summary>
    public static string UnlockCount(WebApiUserInfo.Response? user) =>
        TrackText.Format("scene.home.unlock.count", string.Format(CultureInfo.InvariantCulture, UNLOCK_FORMAT, user?.NotesUnlockCount ?? 0, user?.NotesTotalCount ?? 0));

    /// <summary>
    /// Accepts null and then shows level 1 with zero counts. It only overwrites values on views
    /// that Build made, so it can run again for newer user info.
    /// </summary>
    private void FillTexts(WebApiUserInfo.Response? user)
    {
        var level = user?.Level ?? 1;
        // The next reward level, where a player standing on one still sees that one: 5 gives 5, 6
        // gives 10, 11 gives 15.
        var reward = level <= lowLv ? lowLv : level <= middleLv ? middleLv : maxLv;
        // The service tops out at the last rung: there is no road on from it.
        var hidden = level >= maxLv ? ".hidden" : "";
        // From level 15 the ".hidden" suffix selects a second set of texts, so each key that takes
        // it needs both entries in the language table.
        TextChallengeTitle.Value = TrackText.Format("scene.home.challenge.title" + hidden, level + 1);
        TextChallengeSubtitle.Value = TrackText.Format("scene.home.challenge.subtitle" + hidden, level);
        TextNowLevel.Value = TrackText.Level(hidden.Length > 0 ? maxLv : level);
        TextRewardLevel.Value = TrackText.Level(hidden.Length > 0 ? maxLv : reward);
        TextChallengeBottomDesc.Value = SceneManager.L["scene.home.challenge.bottom.desc" + hidden];
        TextNowLevelDesc.Value = TrackText.Format("scene.home.challenge.bottom.curdesc" + hidden, user?.NotesNextUnlockCount ?? 0);
        // Three cases: the top level has its own text, levels 6 to 10 get the premium text, and
        // levels up to 5 or from 11 to 14 get the general one.
        TextRewardLevelDesc.Value = SceneManager.L[hidden.Length > 0 ? "scene.home.challenge.bottom.rewarddesc.hidden"
            : level is > lowLv and <= middleLv ? "scene.home.challenge.bottom.rewarddesc.premium" : "scene.home.challenge.bottom.rewarddesc"];

        // The row holds the charts of the player's level and the one below: all of them open.
        TextLevelPopularTitle.Value = TrackText.Format("scene.home.levelpopular.title", Math.Clamp(level, 1, maxLv));
        TextLevelPopularSubtitle.Value = SceneManager.L["scene.home.levelpopular.subtitle"];
        // Shows the real level within 0 to 15, so a value above the top still reads as 15.
        TextCurrentLevel.Value = TrackText.Level(Math.Clamp(level, 0, maxLv));
        TextAvaillableSongPerTotalSong.Value = UnlockCount(user);

        for (var i = 0; i < Gifts.Length; i++)
        {
            // A gift disappears once its level is reached: at level 7 the first is gone and those
            // for 10 and 15 remain.
            Gifts[i].SetActive(level < (i + 1) * 5);
        }
        // The level is a long; capping it before the cast keeps a huge value from wrapping to a
        // negative int.
        var colour = Global.GetColorFromLevel((int)Math.Min(level, int.MaxValue));
        TextNowLevel.Color = ShellTheme.BACKGROUND;
        TextRewardLevel.Color = ShellTheme.BACKGROUND;
        ImageNowLevel.Color = colour;
        ImageRewardLevel.Color = colour;
        ImageLevelProgress.Color = colour;
        // Level 1 gives 0, level 8 gives 0.5 and level 15 gives 1; the clamp holds levels outside
        // that range to an empty or full bar.
        ImageLevelProgress.FillAmount = Math.Clamp((level - 1) / 14f, 0, 1);
    }

    // A heading with a More button on its line leaves the button's room, whichever side its wording starts from.
    private static void Heading(View content, string name, string key, float top, float besideMore = 0) =>
        Label(content, name, 32, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-besideMore / 2, top, 660 - besideMore, 44).Value = SceneManager.L[key];

    /// <summary>
    /// Spans 225 to 335 from the centre, clear of a heading narrowed by HEADING_BESIDE_MORE, which
    /// ends at 200. The caller attaches the click.
    /// </summary>
    private static SoundButton More(View content, string name, float top)
    {
        var button = PillButton(content, name, ShellTheme.CARD, 22).Top(280, top, 110, 44);
        LabelOf(button).Value = SceneManager.L["scene.myprofile.more"];
        return button;
    }

    /// <summary>
    /// Makes an empty row that scrolls sideways only. Its content is pinned left and stretched in
    /// height, so Fill has to set only the width, and until then there is nothing to scroll.
    /// </summary>
    private static ScrollView Row(View content, string name, float top)
    {
        var row = content.Add(new Extend.UIExtendScrollView(name) { Horizontal = true, Vertical = false }).Top(0, top, 720, 280);
        row.Content.AnchorMin = new Vector2(0, 0);
        row.Content.AnchorMax = new Vector2(0, 1);
        row.Content.Pivot = new Vector2(0, 1);
        return row;
    }
}
