/*
 * Builds the track popup's whole view tree in code and keeps the views that the class's logic
 * later fills, shows or hides. The constructor calls Build once, before Show or Setup can touch a
 * view. Build lays the backdrop and the shared header, then has BuildInfo and BuildResult hang the
 * two pages under GroupBase, and adds the play button last. Both pages cover the same area, so
 * ShowPage switches one on and the other off, while GroupBase stays hidden until EnterFrame sees
 * the resources loaded. Positions are fixed numbers, so moving or adding a row means checking its
 * neighbours.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

public sealed partial class PopupTrack2
{
    /// <summary>
    /// Full content width, centred on x = 0, so it reaches from -340 to 340. The ranking rows take
    /// 40 less and the result rows 60 less.
    /// </summary>
    private const float CARD_WIDTH = 680;

    /// <summary>
    /// The null! defaults last only until Build has run inside the constructor. A view added to
    /// this list needs its assignment there, or its first use throws.
    /// </summary>
    public Image ImageBlurredCover { get; private set; } = null!;
    public Text Loading { get; private set; } = null!;
    public View GroupBase { get; private set; } = null!;
    public View GroupInfo { get; private set; } = null!;
    public View GroupResult { get; private set; } = null!;
    public View GroupDropSpeed { get; private set; } = null!;
    public View GroupSkinSetting { get; private set; } = null!;
    public View GroupPrice { get; private set; } = null!;
    public View GroupSale { get; private set; } = null!;
    public Image Locked { get; private set; } = null!;
    public Image LockMark { get; private set; } = null!;
    public Image AdMark { get; private set; } = null!;
    public Image ImagePremiumExperience { get; private set; } = null!;
    public Image ImageCover { get; private set; } = null!;
    public SoundButton ButtonPlay { get; private set; } = null!;
    public SoundButton ButtonOK { get; private set; } = null!;
    public SoundButton ButtonClose1 { get; private set; } = null!;
    public SoundButton ButtonLike { get; private set; } = null!;
    public SoundButton ButtonBuy { get; private set; } = null!;
    public SoundButton ButtonEasy { get; private set; } = null!;
    public SoundButton ButtonNormal { get; private set; } = null!;
    public SoundButton ButtonHard { get; private set; } = null!;
    public SoundButton ButtonRankingMore { get; private set; } = null!;
    public SoundButton ButtonArtist { get; private set; } = null!;
    public SoundButton ButtonDropspeed { get; private set; } = null!;
    public SoundButton ButtonSetting { get; private set; } = null!;
    public SoundButton ButtonSkinSetting { get; private set; } = null!;

    /// <summary>Removes the player's own track, after a question; shown only on their own tracks.</summary>
    public SoundButton ButtonRemove { get; private set; } = null!;
    /// <summary>
    /// Indexed by difficulty, in step with TextDifficulties: 0 easy, 1 normal, 2 hard, the same
    /// values the button clicks write to level. Level can also be −1 for none, so check it before
    /// using it as an index.
    /// </summary>
    public SoundButton[] DifficultyButtons { get; private set; } = [];
    public Text[] TextDifficulties { get; private set; } = [];
    public Text TextTitle { get; private set; } = null!;
    public Text TextArtist { get; private set; } = null!;
    public Text TextPrice { get; private set; } = null!;
    public Text TextPriceOrigin { get; private set; } = null!;
    public Text TextSaleRatio { get; private set; } = null!;
    public Text TextMyVyn { get; private set; } = null!;
    /// <summary>
    /// Rewritten by EnterFrame on each call from the currency record, showing 0 while there is
    /// none; a value set elsewhere does not last.
    /// </summary>
    public Text TextVyn { get; private set; } = null!;
    public Text TextNoteCount { get; private set; } = null!;
    public Text TextLength { get; private set; } = null!;
    public Text TextBpm { get; private set; } = null!;
    public Text TextNickname { get; private set; } = null!;
    public Text TextLevel { get; private set; } = null!;
    public Image ImageLevel { get; private set; } = null!;
    public Text TextHighscore { get; private set; } = null!;
    public Text TextMyRanking { get; private set; } = null!;
    public Text TextDifficultyNumber { get; private set; } = null!;
    public Text TextBestGrade { get; private set; } = null!;
    public Text TextDropSpeed { get; private set; } = null!;
    public Text TextDropSpeedCaption { get; private set; } = null!;
    public Text TextLocked { get; private set; } = null!;
    public Text TextPlay { get; private set; } = null!;
    /// <summary>
    /// FillAmount is a share from 0 to 1. The Progress routine copies the download's progress into
    /// it and sets it to 1 once the clip is there.
    /// </summary>
    public Image ImageProgress { get; private set; } = null!;
    public Text TextSkinName { get; private set; } = null!;
    public Text TextSkinExpire { get; private set; } = null!;
    public ControlTracksRankingItem[] RankingRows { get; private set; } = [];
    public Image ImageScore { get; private set; } = null!;
    public View RectScoreHandle { get; private set; } = null!;
    public Text TextResultScore { get; private set; } = null!;
    public View ImageResultGrade { get; private set; } = null!;
    public Text TextResultGrade { get; private set; } = null!;
    /// <summary>
    /// Runs parallel to ImageJudgements, in the order of the names in BuildResult: 0 is Perfect, 4
    /// is Miss and 5 is Unplayed. The maximum combo is kept apart, in TextMaxCombo and
    /// ImageMaxCombo.
    /// </summary>
    public Text[] TextJudgements { get; private set; } = [];
    public Image[] ImageJudgements { get; private set; } = [];
    public Text TextMaxCombo { get; private set; } = null!;
    public Image ImageMaxCombo { get; private set; } = null!;
    public Text TextTopPercent { get; private set; } = null!;
    public ControlHitErrors CtrHitErrors { get; private set; } = null!;

    private void Build()
    {
        // The backdrop is stacked in the order it is added: this base, the blurred cover, then the
        // shade that dims the cover. The upper two turn RaycastTarget off, so they take no
        // presses.
        Add(new Image("Back") { Color = ShellTheme.BACKGROUND.WithAlpha(0.92f) }).Stretch();
        // Stays clear until there is a cover to show, and may distort to fill the popup. Show sets
        // its scale to 3 and EnterFrame closes 7% of the remaining distance to 1 on each call: 3,
        // then 2.86, and so on.
        ImageBlurredCover = Add(new Image("ImageBlurredCover") { Color = Color.Clear, RaycastTarget = false, PreserveAspect = false });
        ImageBlurredCover.Stretch();
        Add(new Image("Shade") { Color = ShellTheme.BACKGROUND.WithAlpha(0.6f), RaycastTarget = false }).Stretch();
        // Hangs on the popup itself and not on GroupBase, because GroupBase is switched off for as
        // long as this text is needed.
        Loading = Label(this, "Loading", 32, ShellTheme.TEXT_DIM);
        Loading.Value = "...";
        Loading.Stretch();

        GroupBase = Add(new View("GroupBase"));
        GroupBase.Stretch();
        // Takes nearly the same corner as ButtonOK on the result page. The two do not clash
        // because ShowPage hides this one whenever it shows that page.
        ButtonClose1 = PillButton(GroupBase, "ButtonClose1", ShellTheme.CARD).Top(-290, 30, 90, 64);
        LabelOf(ButtonClose1).Value = "<";
        ButtonLike = GroupBase.Add(new SoundButton("ButtonLike") { Sprite = ShellTheme.HeartLine }).Top(290, 34, 56, 56);
        ImageCover = GroupBase.Add(new Image("ImageCover") { Color = ShellTheme.CARD, RaycastTarget = false }).Top(0, 40, 300, 300);
        // A child of the cover, with the lock text as its own child, so switching Locked on or off
        // takes the dimming and the text together.
        Locked = ImageCover.Add(new Image("Locked") { Color = ShellTheme.BACKGROUND.WithAlpha(0.55f), RaycastTarget = false });
        Locked.Stretch();
        TextLocked = Label(Locked, "TextLocked", 26, ShellTheme.TEXT).Top(0, 120, 280, 60);
        ImagePremiumExperience = Panel(ImageCover, "ImagePremiumExperience", CatalogueLook.PREMIUM).Top(0, 250, 200, 40);
        Label(ImagePremiumExperience, "Text", 22, ShellTheme.BACKGROUND).Stretch();
        TextTitle = Label(GroupBase, "TextTitle", 40, ShellTheme.TEXT).Top(0, 356, CARD_WIDTH, 52);
        // The button is only a clear press area around the artist's name; what the player sees is
        // the label stretched inside it.
        ButtonArtist = GroupBase.Add(new SoundButton("ButtonArtist") { Color = Color.Clear }).Top(0, 408, 420, 40);
        TextArtist = Label(ButtonArtist, "TextArtist", 28, ShellTheme.TEXT_DIM);
        TextArtist.Stretch();
        TextNickname = Label(GroupBase, "TextNickname", 22, ShellTheme.TEXT_DIM).Top(0, 4, 400, 30);
        // Right of the cover, never over it, whichever side the balance starts from.
        TextVyn = Label(GroupBase, "TextVyn", 24, CatalogueLook.PREMIUM, TextAnchor.MiddleRight).Top(245, 100, 170, 30);

        // Both calls add their page to GroupBase, so it must exist by now. They also come before
        // the play button, which therefore lies over either page and, belonging to neither, stays
        // when ShowPage switches them.
        BuildInfo();
        BuildResult();

        ButtonPlay = PillButton(GroupBase, "ButtonPlay", Global.COLOR_EASY, 34);
        ButtonPlay.Sfx = Sfx.PLAYBUTTON;
        // Anchored to the bottom centre, 40 up from the popup's foot, unlike the views placed with
        // Top, which are measured downwards from the upper edge.
        ButtonPlay.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(560, 100));
        // The download's progress runs as a thin bar along the button's foot.
        ImageProgress = ButtonPlay.Add(new Image("ImageProgress") { Color = Color.White.WithAlpha(0.5f), Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false });
        // The anchors span the button's width, so the -60 is taken off it: 560 - 60 leaves a bar
        // 500 wide, 10 above the button's foot.
        ImageProgress.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-60, 6));
        TextPlay = LabelOf(ButtonPlay);
        TextPlay.Name = "TextPlay";
        TextPlay.Alignment = TextAnchor.MiddleLeft;
        // Holds only until the first EnterFrame, which sets the left inset to 100 while the ad or
        // lock mark is active and to 20 otherwise. The marks end at 88 and 76, so the text clears
        // both.
        TextPlay.OffsetMin = new Vector2(20, 0);
        TextPlay.OffsetMax = new Vector2(-20, 0);
        // The label came with the button, before the progress bar was added, so it has to move to
        // the end to be drawn over the bar.
        TextPlay.SetAsLastSibling();
        LockMark = ButtonPlay.Add(new Image("LockMark") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.TEXT, RaycastTarget = false });
        LockMark.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(36, 44));
        AdMark = Panel(ButtonPlay, "AdMark", CatalogueLook.PREMIUM);
        AdMark.RaycastTarget = false;
        AdMark.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(64, 40));
        Label(AdMark, "Text", 22, ShellTheme.BACKGROUND).Stretch();
        LabelOf(AdMark).Value = "AD";
    }

    private void BuildInfo()
    {
        GroupInfo = GroupBase.Add(new View("GroupInfo"));
        GroupInfo.Stretch();
        var names = new[] { "ButtonEasy", "ButtonNormal", "ButtonHard" };
        DifficultyButtons = new SoundButton[3];
        TextDifficulties = new Text[3];
        // Gives centres at -220, 0 and 220; at 200 wide, that leaves 20 between neighbours. The
        // button itself is clear, and the outline in the difficulty's colour is a child image.
        for (var i = 0; i < 3; i++)
        {
            var button = GroupInfo.Add(new SoundButton(names[i]) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = Color.Clear });
            button.Top((i - 1) * 220, 470, 200, 60);
            var frame = button.Add(new Image("Frame") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = Global.COLOR_DIFF[i].WithAlpha(0.35f), RaycastTarget = false });
            frame.Stretch();
            TextDifficulties[i] = Label(button, "TextDifficulty", 26, Global.COLOR_DIFF_INACTIVE);
            TextDifficulties[i].Stretch();
            DifficultyButtons[i] = button;
        }
        (ButtonEasy, ButtonNormal, ButtonHard) = (DifficultyButtons[0], DifficultyButtons[1], DifficultyButtons[2]);

        ImageLevel = Panel(GroupInfo, "ImageLevel", Global.COLOR_EASY).Top(-220, 550, 200, 44);
        TextLevel = Label(ImageLevel, "TextLevel", 24, ShellTheme.BACKGROUND);
        TextLevel.Stretch();
        TextDifficultyNumber = Label(GroupInfo, "TextDifficultyNumber", 44, Global.COLOR_EASY).Top(-220, 600, 200, 60);
        TextBestGrade = Label(GroupInfo, "TextBestGrade", 64, TrackText.GradeColor(5)).Top(0, 556, 160, 100);
        TextHighscore = Label(GroupInfo, "TextHighscore", 34, ShellTheme.TEXT).Top(220, 556, 220, 48);
        TextMyRanking = Label(GroupInfo, "TextMyRanking", 24, ShellTheme.TEXT_DIM).Top(220, 606, 220, 36);
        // Before a first play both read "-": captions say whose grade and score they are.
        Label(GroupInfo, "CaptionBestGrade", 20, ShellTheme.TEXT_DIM).Top(0, 532, 200, 26).Value = SceneManager.L["popup.track.best.grade"];
        // These captions are looked up once, while the constructor runs, whereas the buttons'
        // wording is set in Show.
        Label(GroupInfo, "CaptionBestScore", 20, ShellTheme.TEXT_DIM).Top(220, 532, 220, 26).Value = SceneManager.L["popup.track.best.score"];
        TextNoteCount = Label(GroupInfo, "TextNoteCount", 22, ShellTheme.TEXT_DIM).Top(-220, 666, 200, 30);
        TextLength = Label(GroupInfo, "TextLength", 22, ShellTheme.TEXT_DIM).Top(0, 666, 200, 30);
        TextBpm = Label(GroupInfo, "TextBpm", 22, ShellTheme.TEXT_DIM).Top(220, 666, 200, 30);

        RankingRows = new ControlTracksRankingItem[RANKING_ROWS];
        // Three rows start at 710, 772 and 834, and the last ends at 892, just above
        // ButtonRankingMore at 896. A larger RANKING_ROWS would run into that button and the price
        // row below it.
        for (var i = 0; i < RANKING_ROWS; i++)
        {
            RankingRows[i] = GroupInfo.Add(new ControlTracksRankingItem($"Ranking{i}")).Top(0, 710 + i * 62, CARD_WIDTH - 40, 58);
        }
        ButtonRankingMore = PillButton(GroupInfo, "ButtonRankingMore", ShellTheme.CARD, 22).Top(250, 896, 160, 44);

        // The price group and ButtonBuy share the band at y = 950 with the drop speed, skin and
        // option buttons, so the two sets overlap if shown together. ButtonBuy hangs on GroupInfo,
        // so hiding GroupPrice does not hide it.
        GroupPrice = GroupInfo.Add(new View("GroupPrice")).Top(0, 950, CARD_WIDTH, 80);
        TextPrice = Label(GroupPrice, "TextPrice", 32, CatalogueLook.PREMIUM).Top(-250, 0, 160, 48);
        // Groups the original price with the sale ratio, so one switch removes both when there is
        // no sale.
        GroupSale = GroupPrice.Add(new View("GroupSale")).Top(-70, 0, 280, 48);
        TextPriceOrigin = Label(GroupSale, "TextPriceOrigin", 26, ShellTheme.TEXT_DIM).Top(-60, 0, 140, 48);
        TextSaleRatio = Label(GroupSale, "TextSaleRatio", 26, Global.COLOR_HARD).Top(80, 0, 120, 48);
        TextMyVyn = Label(GroupPrice, "TextMyVyn", 22, ShellTheme.TEXT_DIM).Top(-200, 48, 300, 30);
        ButtonBuy = PillButton(GroupInfo, "ButtonBuy", ShellTheme.ACCENT).Top(160, 950, 180, 70);

        GroupDropSpeed = GroupInfo.Add(new View("GroupDropSpeed")).Top(-170, 950, 300, 70);
        ButtonDropspeed = PillButton(GroupDropSpeed, "ButtonDropspeed", ShellTheme.CARD, 26);
        ButtonDropspeed.Stretch();
        // EnterFrame writes this text on each call from the drop speed setting divided by 1000, so
        // a setting of 2500 reads "X 2.5".
        TextDropSpeed = LabelOf(ButtonDropspeed);
        TextDropSpeed.Name = "TextDropSpeed";
        // The speed reads "X 1.0": a caption above says what it is.
        TextDropSpeedCaption = Label(GroupDropSpeed, "Caption", 20, ShellTheme.TEXT_DIM).Top(0, -32, 300, 28);
        GroupSkinSetting = GroupInfo.Add(new View("GroupSkinSetting")).Top(140, 950, 260, 70);
        ButtonSkinSetting = GroupSkinSetting.Add(new SoundButton("ButtonSkinSetting") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.CARD });
        ButtonSkinSetting.Stretch();
        TextSkinName = Label(ButtonSkinSetting, "TextSkinName", 24, ShellTheme.TEXT_DIM).Top(0, 4, 240, 34);
        TextSkinExpire = Label(ButtonSkinSetting, "TextSkinExpire", 18, ShellTheme.TEXT_DIM).Top(0, 38, 240, 26);
        ButtonSetting = PillButton(GroupInfo, "ButtonSetting", ShellTheme.CARD, 22).Top(310, 950, 64, 70);
        ButtonRemove = PillButton(GroupInfo, "ButtonRemove", ShellTheme.CARD, 22).Top(-170, 30, 130, 64);
        // Starts hidden, since whose track it is cannot be known before the product record
        // arrives.
        ButtonRemove.SetActive(false);
        ButtonSetting.Add(new Image("ImageGear") { Sprite = ShellTheme.Gear, Color = ShellTheme.TEXT_DIM, RaycastTarget = false }).Place(
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
    }

    private void BuildResult()
    {
        GroupResult = GroupBase.Add(new View("GroupResult"));
        GroupResult.Stretch();
        var dial = GroupResult.Add(new Image("ScoreDial") { Sprite = ShellTheme.Ring, Color = CatalogueLook.TRACK, RaycastTarget = false }).Top(-170, 470, 280, 280);
        ImageScore = dial.Add(new Image("ImageScore")
        {
            Sprite = ShellTheme.Ring,
            Type = ImageType.Filled,
            FillMethod = FillMethod.Radial360,
            FillAmount = 0.11f,
            Color = Global.COLOR_EASY,
            RaycastTarget = false,
        });
        ImageScore.Stretch();
        // Fills the dial, so turning this view about its centre carries the knob, fixed at its top
        // edge, around the ring.
        RectScoreHandle = dial.Add(new View("RectScoreHandle"));
        RectScoreHandle.Stretch();
        RectScoreHandle.Add(new Image("Knob") { Sprite = ShellTheme.Dot, Color = ShellTheme.TEXT, RaycastTarget = false }).Top(0, -6, 24, 24);
        TextResultScore = Label(dial, "TextScore", 44, ShellTheme.TEXT);
        TextResultScore.Stretch();
        // EnterFrame moves this view's scale a tenth of the way back to 1 on each call, so
        // enlarging it once gives a shrinking pop: 2, then 1.9, then 1.81. The letter is a child
        // and scales along.
        ImageResultGrade = GroupResult.Add(new View("ImageGrade")).Top(170, 480, 200, 200);
        TextResultGrade = Label(ImageResultGrade, "TextGrade", 140, TrackText.GradeColor(5));
        TextResultGrade.Stretch();
        TextTopPercent = Label(GroupResult, "TextTopPercent", 26, ShellTheme.TEXT_DIM).Top(170, 690, 240, 36);

        // The five judgements, then the notes the play never judged, so that the rows add up to the chart's notes.
        var names = new[] { "Perfect", "Great", "Good", "Bad", "Miss", "Unplayed" };
        TextJudgements = new Text[names.Length];
        ImageJudgements = new Image[names.Length];
        // The bound is deliberately inclusive: after the six names, a seventh pass builds the
        // MaxCombo row, with no slot in the arrays.
        for (var i = 0; i <= names.Length; i++)
        {
            var name = i < names.Length ? names[i] : "MaxCombo";
            // Each row is 620 wide, from -310 to 310: the name ends at -130, the bar runs from
            // -120 to 160 and the number from 190 to 310.
            var row = GroupResult.Add(new View("Row" + name)).Top(0, 750 + i * 36, CARD_WIDTH - 60, 34);
            // The next statement finds this label again by the name "Name", so the two strings
            // must stay equal.
            Label(row, "Name", 24, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(-220, 0, 180, 34);
            ((Text)row.Find("Name")!).Value = name == "Unplayed" ? SceneManager.L["popup.track.result.unplayed"] : name.ToUpperInvariant();
            var bar = row.Add(new Image("Bar") { Color = CatalogueLook.TRACK, RaycastTarget = false }).Top(20, 16, 280, 12);
            // Stretched over the whole bar; the visible length comes from FillAmount alone,
            // starting at 0.
            var fill = bar.Add(new Image("Image" + name) { Type = ImageType.Filled, FillAmount = 0, Color = ShellTheme.ACCENT, RaycastTarget = false });
            fill.Stretch();
            var value = Label(row, "Text" + name, 26, ShellTheme.TEXT, TextAnchor.MiddleRight).Top(250, 0, 120, 36);
            value.Value = "0";
            if (i < names.Length)
            {
                TextJudgements[i] = value;
                ImageJudgements[i] = fill;
            }
            else
            {
                TextMaxCombo = value;
                ImageMaxCombo = fill;
            }
        }
        // The seventh row starts at 750 + 6 * 36 = 966 and ends at 1000, so the strip begins 6
        // below it. Another row would need this moved down by 36.
        CtrHitErrors = GroupResult.Add(new ControlHitErrors("CtrHitErrors")).Top(0, 1006, CARD_WIDTH, 130);
        // The result page's one way on, beside the cover: to the track's page, where the back button leaves.
        ButtonOK = PillButton(GroupResult, "ButtonOK", Global.COLOR_EASY, 26).Top(-250, 30, 180, 64);
    }
}
