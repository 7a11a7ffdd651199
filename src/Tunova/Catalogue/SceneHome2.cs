/*
 * Runs the home screen from opening to closing. The constructor builds the views; Initiated then
 * adds the ladder, starts the five requests, fills the texts from the user info already held, and
 * wires the buttons. Each answer arrives in its own callback, in any order, and fills its own row.
 * The carousel's position is shared through index: EnterFrame derives it from the scroll position,
 * LoadDone announces it again once the cards are ready, and OnIndex paints the matching cover.
 * EnterFrame also runs the trial countdown, the Back key and the first-time guide, which Closed
 * and OnDestroyed hide.
 */
using System.Numerics;
using R3;
using Tunova.Analytics;
using Tunova.Engine.Graphics;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// "scene/home2": the main screen, built around the player's level: the challenge carousel over its blurred cover,
/// the level ladder with its gifts, tracks popular at the level, recent plays, premium trials with their countdown and
/// the top five. Each row fills from its own answer; a missing answer leaves that row empty and the rest usable.
/// </summary>
public sealed partial class SceneHome2 : Scene, ISceneHome
{
    public const string PATH = SceneLoadManager.PATH_HOME;

    /// <summary>
    /// The three reward levels. The gifts are placed and hidden by (i + 1) * 5 and the ladder
    /// divides by 14, which is maxLv − 1, so changing a level here means changing those numbers
    /// too.
    /// </summary>
    public const int lowLv = 5;
    public const int middleLv = 10;
    public const int maxLv = 15;

    /// <summary>Units the ladder spans from level 1 to level 15.</summary>
    public const float LADDER_WIDTH = 564;

    /// <summary>
    /// Filled once by OnChallenges. Its count bounds index and tells LoadDone how many cards to
    /// wait for.
    /// </summary>
    private readonly List<ControlChallengeTrack> challengeTracks = [];
    /// <summary>
    /// Starts at −1, which matches no card, so OnIndex ignores it.
    /// </summary>
    private readonly ReactiveProperty<int> index = new(-1);
    private int doneCount;
    /// <summary>
    /// Set by OnExperience and lowered on each frame. It runs on below zero, and the countdown text
    /// is written only while it is positive.
    /// </summary>
    private double time;

    public SceneHome2()
        : base("home2")
    {
        Build();
    }

    public override SceneFlags Flags => SceneFlags.PlayBGM | SceneFlags.ShowStatusBar | SceneFlags.ShowMenuBar;

    /// <summary>The challenge cards, in carousel order.</summary>
    public IReadOnlyList<ControlChallengeTrack> ChallengeTracks => challengeTracks;

    /// <summary>The card centred in the carousel; −1 before the first.</summary>
    public int Index => index.Value;

    /// <summary>Seconds left of the premium trial.</summary>
    public double RemainTime => time;

    /// <summary>
    /// Falls back to level 1 without user info, as FillTexts does, so the ladder and the texts
    /// agree.
    /// </summary>
    private static long PlayerLevel => WebApi.UserInfo.Value?.Level ?? 1;

    protected internal override void Initiated(SceneArguments args)
    {
        BuildLadder(PlayerLevel);
        PlayAnalytics.Send(new AmplitudeEventClickOthers("view.home"));
        SceneManager.PlayBgm(Constants.BGM_PATH_DEFAULT);
        SceneManager.RefreshMenuBar();
        if (!UserConfigs.GuideTrack.Value)
        {
            // Set as the popup is shown, so later visits skip it.
            UserConfigs.GuideTrack.Value = true;
            PopupManager.Show<Popup>(Constants.PATH_POPUP_SYNC);
        }

        var runner = new ViewRoutineRunner(this);
        new WebApiChallengesGet(runner, OnChallenges).Start();
        FillTexts(WebApi.UserInfo.Value);
        new WebApiLevelPopularGet(runner, OnLevelPopular).Start();
        new WebApiProductsMy(runner, answer => OnCards(answer, RecentParent, "home.recent"), ProductMyType.RECENT).Start();
        new WebApiProductsMy(runner, OnExperience, ProductMyType.EXPERIENCE).Start();
        new WebApiRankedTrack(runner, OnTopChart, WebApi.TOP_CHART_COUNT).Start();
        WireButtons();
        // Subscribed after the views are ready; AddTo ties the subscription to this scene, so it
        // ends with it.
        index.Subscribe(OnIndex).AddTo(this);
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        time -= elapsedTime;
        if (time > 0)
        {
            var whole = (long)time;
            // Splits whole seconds into days, hours and minutes: 93784 gives 1, 2 and 3, and the 4
            // seconds left over are dropped.
            TextExperienceRemainTime.Value = TrackText.Format("scene.home.experience.remainTime", whole / 86400, whole % 86400 / 3600, whole % 3600 / 60);
        }

        // Asks about quitting only when no popup is open, so Back pressed over a popup does not
        // also raise this question.
        if (Root?.Loop.Input.Frame.BackPressed == true && PopupManager.Count() == 0)
        {
            SceneManager.ShowYesno(SceneManager.L["ui.win.home.yesno.quit"], yes =>
            {
                if (yes)
                {
                    Root?.Loop.Quit();
                }
            }, invert: true);
        }

        if (challengeTracks.Count > 0)
        {
            // Cuts the scroll range into equal shares, one per card: with three cards, 0.5 gives
            // 1.5 and so card 1. The far end gives 3, which the clamp turns into the last card, 2;
            // a pull past the start stays at 0.
            var at = (int)(ScrollRectBanner.HorizontalNormalizedPosition * challengeTracks.Count);
            index.Value = Math.Clamp(at, 0, challengeTracks.Count - 1);
        }

        StepChallengeGuide();
    }

    protected internal override void Closed() => HideChallengeGuide();

    protected override void OnDestroyed() => HideChallengeGuide();

    public void LoadDone()
    {
        doneCount++;
        // Once enough cards have reported, this and each later call return to the first card.
        if (doneCount >= challengeTracks.Count)
        {
            index.Value = 0;
            // EnterFrame may already have set index to 0 before the cover was there, and assigning
            // the same value notifies nobody, so the notification is forced.
            index.ForceNotify();
        }
    }

    public int GetChallengeIndex() => index.Value;

    private void OnIndex(int at)
    {
        // A card whose cover has not loaded leaves the current picture in place; the notification
        // from LoadDone gives it another chance.
        if (at < 0 || at >= challengeTracks.Count || challengeTracks[at].BlurredCoverTexture is not { } texture)
        {
            return;
        }
        ImageBlurredCover.Sprite = new Sprite(texture);
        // White replaces the card colour set in Build, which would otherwise tint the cover; half
        // alpha keeps it a muted backdrop.
        ImageBlurredCover.Color = Engine.Color.White.WithAlpha(0.5f);
    }

    private void OnChallenges(WebApiChallengesGet.Response? answer)
    {
        if (answer?.ProductList is not { } list)
        {
            return;
        }
        // Collected before any card is made, because Setup needs the final count and skipped null
        // entries must not leave gaps in the positions.
        var products = new List<(ProductInfo Product, int Difficulty)>();
        foreach (var element in list)
        {
            if (element is null)
            {
                continue;
            }
            products.Add((new ProductInfo(element), element["difficulty_recommend"]?.GetValue<int>() ?? 0));
        }
        for (var i = 0; i < products.Count; i++)
        {
            var card = ScrollRectBanner.Content.Add(new ControlChallengeTrack($"Challenge{i}"));
            card.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(CAROUSEL_PADDING + i * CAROUSEL_STEP, -10), card.SizeDelta);
            // Added before Setup, so a LoadDone raised during Setup already counts this card.
            challengeTracks.Add(card);
            card.Setup(products[i].Product, products[i].Difficulty, products.Count, i, this);
        }
        // Takes the gap after the last card off again, leaving equal padding at both ends: three
        // cards give 80 + 2 × 580 + WIDTH + 80.
        ScrollRectBanner.Content.SizeDelta = new Vector2(CAROUSEL_PADDING * 2 + products.Count * CAROUSEL_STEP - (CAROUSEL_STEP - ControlChallengeTrack.WIDTH), 0);
    }

    private void OnLevelPopular(WebApiLevelPopularGet.Response? answer)
    {
        if (answer?.ProductList is not { } list)
        {
            return;
        }
        // OfType drops null entries. The query is lazy, so each ProductInfo is built while Fill
        // walks the list.
        var cards = list.OfType<System.Text.Json.Nodes.JsonNode>()
            .Select(element => (new ProductInfo(element), element["difficulty_recommend"]?.GetValue<int>() ?? 0));
        Fill(ScrollRectLevelPopular, cards, "home.popular");
    }

    private void OnCards(WebApiProductsMy.Response? answer, ScrollView row, string path)
    {
        if (answer != null)
        {
            Fill(row, answer.Products.Select(product => (product, product.RecommendDifficulty)), path);
        }
    }

    private void OnExperience(WebApiProductsMy.Response? answer)
    {
        if (answer == null)
        {
            return;
        }
        // The countdown starts from the moment the answer arrives, using the seconds it reports.
        time = answer.RemainTime;
        OnCards(answer, ExperienceParent, "home.experience");
    }

    private void OnTopChart(WebApiRankedTrack.Response? answer)
    {
        if (answer == null)
        {
            return;
        }
        // Stops at the shorter of the two: spare rows stay hidden and surplus tracks are ignored.
        for (var i = 0; i < RankedTrack.Length && i < answer.Products.Count; i++)
        {
            RankedTrack[i].SetActive(true);
            RankedTrack[i].Setup(answer.Products[i], "home.topchart");
        }
    }

    /// <summary>
    /// Places cards from left to right and sizes the content to match: the first at 24, the second
    /// at 24 + WIDTH + 16. It does not remove earlier cards, so each row should be filled once.
    /// </summary>
    private static void Fill(ScrollView row, IEnumerable<(ProductInfo Product, int Difficulty)> cards, string path)
    {
        var x = CARD_PADDING;
        foreach (var (product, difficulty) in cards)
        {
            var card = row.Content.Add(new ControlRecommenderTrack($"Card{row.Content.ChildCount}"));
            card.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, 0), card.SizeDelta);
            card.Setup(product, difficulty, path);
            x += ControlRecommenderTrack.WIDTH + CARD_GAP;
        }
        row.Content.SizeDelta = new Vector2(x, 0);
    }

    private void WireButtons()
    {
        ButtonLevelMore.Clicked += () =>
        {
            PlayAnalytics.Send(new AmplitudeEventClickOthers("home.level"));
            PopupLevelDetail.Open();
        };
        ButtonLevelPopularMore.Clicked += () =>
        {
            PlayAnalytics.Send(new AmplitudeEventClickOthers("home.popular.more"));
            // The level is read at the click, not when the scene opened, and is passed one lower:
            // a level 7 player sends 6.
            LoadScene(SceneLoadManager.PATH_TRACKS, new Dictionary<string, object?> { ["tab"] = "diff", ["level"] = PlayerLevel - 1 });
        };
        ButtonTopMore.Clicked += () =>
        {
            PlayAnalytics.Send(new AmplitudeEventClickOthers("home.topchart.more"));
            LoadScene(SceneLoadManager.PATH_TRACKS, new Dictionary<string, object?> { ["tab"] = "top" });
        };
        var gifts = new[] { "popup.leveldetail.gift1", "popup.leveldetail.gift2", "popup.leveldetail.gift3" };
        for (var i = 0; i < GiftButtons.Length; i++)
        {
            // Copied inside the loop because the handlers would share i, which is 3 by the time a
            // gift is clicked and lies outside the array.
            var key = gifts[i];
            GiftButtons[i].Clicked += () => SceneManager.ShowAlert(SceneManager.L[key], null);
        }
    }

    /// <summary>
    /// Decided anew on each frame, so the guide gives way while a popup is open and returns
    /// afterwards, until ChallengeGuided is set or the player passes level 2. Attach is called on
    /// each frame it shows and must bear repetition.
    /// </summary>
    private void StepChallengeGuide()
    {
        var guide = SceneManager.ChallengeBlinder;
        var show = !UserConfigs.ChallengeGuided.Value && PlayerLevel <= 2 && PopupManager.Count() == 0;
        if (guide != null && show)
        {
            Guides.PopupChallengeBlinder.Attach(guide);
        }
        guide?.SetActive(show);
        // Holds the page still under the guide and lets it scroll again as soon as the guide is
        // not wanted.
        ScrollRectMain.Vertical = !show;
    }

    /// <summary>
    /// The guide belongs to SceneManager and would outlive this scene if left active. The null
    /// checks let it run during teardown, when the manager or the guide may be absent.
    /// </summary>
    private void HideChallengeGuide() => SceneManager.Singleton?.ChallengeBlinder?.SetActive(false);
}
