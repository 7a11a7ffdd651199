/*
 * Builds the view tree of the profile screen and exposes it through properties, which hold null
 * until Build has run. The blocks stand at fixed offsets down the scroll content: level, premium,
 * skins and record, then Lists with the track rows and the artists. Captions are not written here;
 * each label goes into fixedTexts with its localization key. ShowRecordDetail keeps the record
 * block, Lists and the content height in step when the detailed record opens or closes.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.UI.Extend;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

public sealed partial class SceneMyProfile
{
    private const float HEAD_WIDTH = 690;
    /// <summary>
    /// The centre of the nickname, counted from the middle of the block: with a width of 390 it
    /// spans −115 to 275, inside the block's ±345.
    /// </summary>
    private const float NICKNAME_X = 80;
    private const float NICKNAME_WIDTH = 390;
    private const float RENAME_WIDTH = 150;
    /// <summary>
    /// The skin block above ends at 380 + 200 = 580, and 20 units of gap follow. A change to the
    /// blocks above must be carried over here.
    /// </summary>
    private const float RECORD_TOP = 600;
    private const float RECORD_HEIGHT = 180;
    private const float RECORD_DETAIL_HEIGHT = 260;
    private const float ROW_TOP_LIKED = 0;
    private const float ROW_TOP_MOST = 340;
    private const float ROW_TOP_BOUGHT = 680;
    private const float ROW_TOP_ARTISTS = 1020;
    /// <summary>
    /// Covers the last group, 1020 + 300 = 1320, and 10 units of margin. The scroll content's
    /// height is computed from it, so a row added below without raising it could not be scrolled
    /// fully into view.
    /// </summary>
    private const float LISTS_HEIGHT = 1330;

    /// <summary>The ten counters of the play record, in the order of their keys.</summary>
    private static readonly string[] RECORD_KEYS = ["s", "a", "b", "fullcombo", "perfect", "easy", "normal", "hard", "clear", "playtime"];

    /// <summary>
    /// Shares its index with RECORD_KEYS. RecordText looks the key up there, so a key not in the
    /// list gives index −1 and throws.
    /// </summary>
    private readonly Text[] recordTexts = new Text[RECORD_KEYS.Length];
    private readonly Text[] recordLabels = new Text[RECORD_KEYS.Length];

    public ScrollView ScrollRectMain { get; private set; } = null!;

    public SoundButton ButtonIcon { get; private set; } = null!;

    public Image ImageLevel { get; private set; } = null!;

    public Text TextLevel { get; private set; } = null!;

    public Text TextTitle { get; private set; } = null!;

    public Text TextNickname { get; private set; } = null!;

    public SoundButton ButtonChangeNickname { get; private set; } = null!;

    public Text TextTicket { get; private set; } = null!;

    public Text TextRemainTime { get; private set; } = null!;

    public SoundButton ButtonBuyTicket { get; private set; } = null!;

    public SoundButton ButtonSkin { get; private set; } = null!;

    public Text TextSkinName { get; private set; } = null!;

    public Text TextSkinValidity { get; private set; } = null!;

    public SoundButton ButtonNickNameSkin { get; private set; } = null!;

    public Text TextNickNameSkinName { get; private set; } = null!;

    public Text TextNickNameSkinValidity { get; private set; } = null!;

    public SoundButton ButtonRecordMore { get; private set; } = null!;

    /// <summary>The record's counters beyond the first row; shown by the record button.</summary>
    public View RecordDetail { get; private set; } = null!;

    /// <summary>The three track rows, below the record; they move down while the detailed record shows.</summary>
    public View Lists { get; private set; } = null!;

    private Image recordBlock = null!;

    public ScrollView LikedParent { get; private set; } = null!;

    public ScrollView MostPlayedParent { get; private set; } = null!;

    public ScrollView PurchasedParent { get; private set; } = null!;

    public Text TextEmptyLiked { get; private set; } = null!;

    public Text TextEmptyPurchased { get; private set; } = null!;

    public SoundButton ButtonLikedMore { get; private set; } = null!;

    /// <summary>The artists the player follows; shown only when there is one at least.</summary>
    public View GroupArtists { get; private set; } = null!;

    public ScrollView ArtistParent { get; private set; } = null!;

    public SoundButton ButtonPurchasedMore { get; private set; } = null!;

    /// <summary>Shown once the most played row has a track.</summary>
    public SoundButton ButtonMostPlayedMore { get; private set; } = null!;

    /// <summary>The full list of liked or bought tracks over the screen; hidden until a more button opens it.</summary>
    public Image FullList { get; private set; } = null!;

    public Text TextFullListTitle { get; private set; } = null!;

    public Text TextTrackCount { get; private set; } = null!;

    /// <summary>The full list's tracks, paged down and up as the player scrolls.</summary>
    public InfinityList FullListTracks { get; private set; } = null!;

    public SoundButton ButtonCloseList { get; private set; } = null!;

    /// <summary>The counter text of a record key ("s", "a", … "playtime").</summary>
    public Text RecordText(string key) => recordTexts[Array.IndexOf(RECORD_KEYS, key)];

    /// <summary>
    /// Labels whose wording comes from a fixed key, collected by Build and its helpers, which leave
    /// the labels without text.
    /// </summary>
    private readonly List<(Text Text, string Key)> fixedTexts = [];

    /// <summary>
    /// Must run once, before any of the view properties is read: a second run would add a second
    /// set of views and captions.
    /// </summary>
    private void Build()
    {
        ScrollRectMain = Add(new ScrollView("ScrollRectMain"));
        ScrollRectMain.Stretch();
        var content = ScrollRectMain.Content;

        // Each block starts 20 units below the one before: 20 + 200 + 20 = 240 for premium, 240 +
        // 120 + 20 = 380 for skins, 380 + 200 + 20 = 600 for the record.
        var head = Panel(content, "LevelBlock", ShellTheme.CARD).Top(0, 20, HEAD_WIDTH, 200);
        head.RaycastTarget = false;
        ButtonIcon = head.Add(new SoundButton("ButtonIcon") { Sprite = ShellTheme.Dot, Color = Global.COLOR_EASY }).Top(-250, 30, 140, 140);
        ImageLevel = Panel(head, "ImageLevel", Global.COLOR_EASY).Top(-60, 34, 130, 44);
        ImageLevel.RaycastTarget = false;
        TextLevel = Label(ImageLevel, "TextLevel", 24, ShellTheme.BACKGROUND);
        TextLevel.Stretch();
        TextTitle = Label(head, "TextTitle", 26, Global.COLOR_EASY, TextAnchor.MiddleLeft).Top(140, 34, 260, 44);
        TextNickname = Label(head, "TextNickname", 36, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(NICKNAME_X, 96, NICKNAME_WIDTH, 54);
        ButtonChangeNickname = PillButton(head, "ButtonChangeNickname", ShellTheme.BAR_LINE, 22).Top(0, 150, RENAME_WIDTH, 40);
        // Both anchors sit at the middle of the block's top edge, so the button keeps its own size
        // and its position counts from there.
        ButtonChangeNickname.AnchorMin = ButtonChangeNickname.AnchorMax = new Vector2(0.5f, 1);

        var premium = Panel(content, "PremiumBlock", ShellTheme.CARD).Top(0, 240, 690, 120);
        premium.RaycastTarget = false;
        TextTicket = Label(premium, "TextTicket", 28, CatalogueLook.PREMIUM, TextAnchor.MiddleLeft).Top(-110, 18, 420, 40);
        TextRemainTime = Label(premium, "TextRemainTime", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(-110, 64, 420, 34);
        ButtonBuyTicket = PillButton(premium, "ButtonBuyTicket", ShellTheme.BUTTON_PRIMARY, 24).Top(220, 30, 200, 60);

        // Holds two rows of 80 units at 16 and 104, which leaves 16 above, 8 between and 16 below.
        var skins = Panel(content, "SkinBlock", ShellTheme.CARD).Top(0, 380, 690, 200);
        skins.RaycastTarget = false;
        (ButtonSkin, TextSkinName, TextSkinValidity) = SkinRow(skins, "Skin", 16);
        (ButtonNickNameSkin, TextNickNameSkinName, TextNickNameSkinValidity) = SkinRow(skins, "NickNameSkin", 104);

        BuildRecord(content);

        // The zero offset is provisional; ShowRecordDetail moves the view below the record at the
        // end of the main layout.
        Lists = content.Add(new View("Lists")).Top(0, 0, 720, LISTS_HEIGHT);
        // From here on the offsets count from the top of Lists, so the rows move together when the
        // record grows.
        content = Lists;
        LikedParent = TrackRow(content, "LikedParent", "scene.myprofile.favorite", ROW_TOP_LIKED);
        ButtonLikedMore = More(content, "ButtonLikedMore", ROW_TOP_LIKED);
        TextEmptyLiked = Label(content, "TextEmptyLiked", 24, ShellTheme.TEXT_DIM).Top(0, ROW_TOP_LIKED + 160, 600, 40);
        MostPlayedParent = TrackRow(content, "MostPlayedParent", "scene.myprofile.mostplayed", ROW_TOP_MOST);
        ButtonMostPlayedMore = More(content, "ButtonMostPlayedMore", ROW_TOP_MOST);
        ButtonMostPlayedMore.SetActive(false);
        PurchasedParent = TrackRow(content, "PurchasedParent", "scene.tracks.title.purchased", ROW_TOP_BOUGHT);
        ButtonPurchasedMore = More(content, "ButtonPurchasedMore", ROW_TOP_BOUGHT);
        TextEmptyPurchased = Label(content, "TextEmptyPurchased", 24, ShellTheme.TEXT_DIM).Top(0, ROW_TOP_BOUGHT + 160, 600, 40);
        GroupArtists = content.Add(new View("GroupArtists")).Top(0, ROW_TOP_ARTISTS, 720, 300);
        fixedTexts.Add((Label(GroupArtists, "TextArtistsTitle", 30, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 0, 660, 44), "scene.myprofile.artists"));
        ArtistParent = GroupArtists.Add(new UIExtendScrollView("ArtistParent") { Horizontal = true, Vertical = false }).Top(0, 54, 720, ControlArtist.HEIGHT);
        // Laid out as in TrackRow: held at the left edge over the full height, growing to the
        // right.
        ArtistParent.Content.AnchorMin = new Vector2(0, 0);
        ArtistParent.Content.AnchorMax = new Vector2(0, 1);
        ArtistParent.Content.Pivot = new Vector2(0, 1);
        // Stays hidden until there is an artist to show; its room at the end of Lists is kept
        // either way.
        GroupArtists.SetActive(false);
        // Comes after the record block and Lists exist, since it resizes the one and moves the
        // other, and it gives the scroll content its first height.
        ShowRecordDetail(false);

        // Added to the screen itself rather than to the scroll content, and after it, so it covers
        // the profile and does not scroll with it.
        FullList = Add(new Image("FullList") { Color = ShellTheme.BACKGROUND });
        FullList.Stretch();
        TextFullListTitle = Label(FullList, "TextTitle", 34, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-80, 20, 520, 60);
        TextTrackCount = Label(FullList, "TextTrackCount", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(-80, 80, 520, 34);
        ButtonCloseList = PillButton(FullList, "ButtonCloseList", ShellTheme.BAR_LINE, 26).Top(280, 24, 100, 56);
        LabelOf(ButtonCloseList).Value = "X";
        FullListTracks = FullList.Add(new InfinityList("FullListTracks", () => new InfinityListTrackItem()));
        FullListTracks.Stretch();
        // Keeps the upper 130 units free for the title and the track count, which end at 80 + 34 =
        // 114.
        FullListTracks.OffsetMax = new Vector2(0, -130);
        FullList.SetActive(false);
    }

    /// <summary>
    /// Puts the first four counters in the row that stays visible and the other six in
    /// RecordDetail, as two rows of three.
    /// </summary>
    private void BuildRecord(View content)
    {
        var record = recordBlock = Panel(content, "RecordBlock", ShellTheme.CARD).Top(0, RECORD_TOP, 690, RECORD_HEIGHT);
        record.RaycastTarget = false;
        fixedTexts.Add((Label(record, "TextRecordTitle", 28, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-110, 16, 420, 44), "scene.myprofile.record"));
        ButtonRecordMore = PillButton(record, "ButtonRecordMore", ShellTheme.BAR_LINE, 22).Top(250, 16, 140, 46);
        // Starts at the block's closed height, so it fills exactly the part by which
        // ShowRecordDetail enlarges the block.
        RecordDetail = record.Add(new View("RecordDetail")).Top(0, RECORD_HEIGHT, 690, RECORD_DETAIL_HEIGHT);
        for (var i = 0; i < RECORD_KEYS.Length; i++)
        {
            // Example: "hard" has index 7, so it goes into the detail view at column (7 − 4) % 3 =
            // 0, with y = 1 × 120 + 10 = 130, a width of 220 and x = −330 + 110 = −220.
            var parent = i < 4 ? (View)record : RecordDetail;
            var column = i < 4 ? i : (i - 4) % 3;
            var columns = i < 4 ? 4 : 3;
            // The integer division picks the row: indexes 4 to 6 give 0 and 7 to 9 give 1.
            var y = i < 4 ? 80 : (i - 4) / 3 * 120 + 10;
            // The columns share 660 of the block's 690 units, which leaves 15 at each side; x is
            // the middle of a column.
            var width = 660f / columns;
            var x = -330 + width * (column + 0.5f);
            recordTexts[i] = Label(parent, "TextRecord_" + RECORD_KEYS[i], 34, ShellTheme.TEXT).Top(x, y, width, 48);
            recordLabels[i] = Label(parent, "LabelRecord_" + RECORD_KEYS[i], 20, ShellTheme.TEXT_DIM).Top(x, y + 50, width, 30);
            fixedTexts.Add((recordLabels[i], "scene.myprofile.record." + RECORD_KEYS[i]));
        }
    }

    /// <summary>Shows or hides the detailed record, with the block and the rows below it following.</summary>
    private void ShowRecordDetail(bool shown)
    {
        RecordDetail.SetActive(shown);
        // 180 units when closed, 180 + 260 = 440 when open.
        var height = RECORD_HEIGHT + (shown ? RECORD_DETAIL_HEIGHT : 0);
        recordBlock.SizeDelta = new Vector2(690, height);
        // Negative because positions grow upwards: −800 with the detail closed and −1060 with it
        // open, 20 units below the block.
        Lists.AnchoredPosition = new Vector2(0, -(RECORD_TOP + height + 20));
        // Must follow the same height, or the last rows could not be reached: 800 + 1330 = 2130
        // closed, 2390 open.
        ScrollRectMain.Content.SizeDelta = new Vector2(0, RECORD_TOP + height + 20 + LISTS_HEIGHT);
    }

    /// <summary>
    /// The name serves both the view names and the caption's key, so renaming a row also changes
    /// the text it looks up. It must not be empty, because its first letter is read.
    /// </summary>
    private (SoundButton Button, Text Name, Text Validity) SkinRow(View parent, string name, float y)
    {
        var button = parent.Add(new SoundButton("Button" + name) { Sprite = ShellTheme.Card, Type = Engine.Views.ImageType.Sliced, Color = ShellTheme.BAR }).Top(0, y, 650, 80);
        // Only the first letter is lowered: "NickNameSkin" gives "scene.myprofile.nickNameSkin".
        fixedTexts.Add((Label(button, "TextLabel", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(-90, 6, 430, 30), "scene.myprofile." + char.ToLowerInvariant(name[0]) + name[1..]));
        var text = Label(button, "Text" + name + "Name", 28, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-90, 36, 430, 38);
        var validity = Label(button, "Text" + name + "Validity", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleRight).Top(210, 22, 200, 36);
        return (button, text, validity);
    }

    /// <summary>
    /// Adds a title and, 54 units below its top, an empty row that scrolls sideways; the caller
    /// keeps the returned view to put tracks into.
    /// </summary>
    private ScrollView TrackRow(View content, string name, string titleKey, float top)
    {
        fixedTexts.Add((Label(content, name + "Title", 30, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, top, 660, 44), titleKey));
        var row = content.Add(new UIExtendScrollView(name) { Horizontal = true, Vertical = false }).Top(0, top + 54, 720, ControlRecommenderTrack.HEIGHT);
        // The content spans the row's height and is pinned at its left edge, so a greater width
        // extends it to the right and the first track stays in place.
        row.Content.AnchorMin = new Vector2(0, 0);
        row.Content.AnchorMax = new Vector2(0, 1);
        row.Content.Pivot = new Vector2(0, 1);
        return row;
    }

    /// <summary>
    /// Takes the same top as the row it belongs to, which puts the button level with that row's
    /// title, at the right.
    /// </summary>
    private SoundButton More(View content, string name, float top)
    {
        var button = PillButton(content, name, ShellTheme.BAR_LINE, 22).Top(270, top, 140, 44);
        fixedTexts.Add((LabelOf(button), "scene.myprofile.more"));
        return button;
    }
}
