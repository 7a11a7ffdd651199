/*
 * Drives the track popup in a headless game: level locks, likes, purchases, the result page, the
 * hit-offset strip, the audio preview and the start of a play. For each case xUnit builds a new
 * instance, so the services come into use first, InitializeAsync then starts the catalogue
 * harness, and DisposeAsync shuts it down. Tests open a page, click views by their path and step
 * the host until the expected state shows, because service answers and animations arrive over
 * later steps. ConfirmPurchase is the shared middle part of the two purchase tests.
 */
using Tunova.Ingame;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Catalogue;

public sealed class TrackPopupTests : IAsyncLifetime
{
    /// <summary>
    /// Held for the effect of Use(), which runs as the class is constructed and so before
    /// InitializeAsync starts the harness. No test reads the field.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// The null! holds only until InitializeAsync has finished, which xUnit awaits before it runs
    /// the test method. Each case gets a harness of its own.
    /// </summary>
    private CatalogueHarness app = null!;

    // 120 Vyn buys the 100 Vyn track but not the one on sale at 140; with this curve a first perfect clear of the
    // tutorial (210 fan points) lands on level 5 and its reward.
    public async Task InitializeAsync() =>
        app = await CatalogueHarness.StartAsync(new() { ["Tunova:StartingVyn"] = "120", ["Tunova:ExpFactor"] = "15" });

    public async Task DisposeAsync() => await app.DisposeAsync();

    /// <summary>
    /// A free chart is locked when its level is above the player's 1: Paper Moons at EASY 2 is
    /// locked, First Steps at EASY 1 is open. Neon Harbour at HARD 7 is far above level 1 but still
    /// open, because paid tracks skip the level lock.
    /// </summary>
    [Theory]
    [InlineData("Paper Moons", 0, true, "EASY 2")]
    [InlineData("Paper Moons", 2, true, "HARD ?")]
    [InlineData("First Steps", 0, false, "EASY 1")]
    [InlineData("Neon Harbour", 2, false, "HARD 7")]
    public void ALevelOnePlayerFindsFreeChartsAboveTheLevelLockedAndPaidOnesOpen(string title, int difficulty, bool locked, string label)
    {
        var page = app.OpenTrack(title, difficulty);
        // Waits for either outcome, so the locked and the open rows share one wait, and a wrong
        // outcome fails in the asserts below instead of in the wait.
        app.StepUntil(() => page.ButtonPlay.Interactable || page.LockMark.ActiveSelf);

        Assert.Equal(difficulty, page.Level);
        Assert.Equal(label, page.TextDifficulties[difficulty].Value);
        Assert.Equal(Global.COLOR_DIFF_ACTIVE, page.TextDifficulties[difficulty].Color);
        Assert.Equal(locked, page.LockMark.ActiveSelf);
        Assert.Equal(!locked, page.ButtonPlay.Interactable);
        // Takes what follows the first space: "EASY 2" gives "2", and "HARD ?" gives "?", so a
        // chart whose level is hidden must read "Unlocks at Lv ?".
        var level = label[(label.IndexOf(' ') + 1)..];
        Assert.Equal(locked ? $"Unlocks at Lv {level}" : "PLAY", page.TextPlay.Value);
        // Neon Harbour is the one paid title among the rows. The buy button and the drop speed
        // group exclude each other: a track still to be bought shows the first, a free one the
        // second.
        var paid = title == "Neon Harbour";
        Assert.Equal(paid, page.ButtonBuy.ActiveSelf);
        Assert.Equal(!paid, page.GroupDropSpeed.ActiveSelf);
    }

    /// <summary>
    /// The page must first be playable, so that the lock seen afterwards can only come from the
    /// click. The hard chart of this free track needs level 6 and the player has 1.
    /// </summary>
    [Fact]
    public void ClickingADifficultyButtonRelocksByThatChart()
    {
        var page = app.OpenTrack("First Steps");
        app.StepUntil(() => page.ButtonPlay.Interactable);

        app.Host.Click(page.ButtonHard.Path);
        app.Host.Step();

        Assert.Equal(2, page.Level);
        Assert.True(page.LockMark.ActiveSelf);
        Assert.False(page.ButtonPlay.Interactable);
        Assert.Equal("Unlocks at Lv 6", page.TextPlay.Value);
    }

    /// <summary>
    /// Five clicks one step apart leave Subscribed false, since each click comes before the quiet
    /// time is over. Once LIKE_QUIET_TIME passes without a click the like flips, and a single
    /// notice follows when the change is through.
    /// </summary>
    [Fact]
    public void ABurstOfLikeClicksFlipsTheLikeOnceAfterTheQuietTime()
    {
        var page = app.OpenTrack("First Steps");
        var notices = new List<(long, int)>();
        void Changed(long id, int liked) => notices.Add((id, liked));
        // The event belongs to the type and not to this test's harness, so the handler is taken
        // off in the finally block. Left on after a failed assert, it would go on collecting
        // notices from later tests.
        StatusManager.TrackLikeChanged += Changed;
        try
        {
            for (var i = 0; i < 5; i++)
            {
                app.Host.Click(page.ButtonLike.Path);
                app.Host.Step();
            }
            Assert.False(page.Subscribed);
            app.Host.StepSeconds(PopupTrack2.LIKE_QUIET_TIME);
            Assert.True(page.Subscribed);
            app.StepUntil(() => notices.Count > 0);
        }
        finally
        {
            StatusManager.TrackLikeChanged -= Changed;
        }

        // The whole list is compared, so a second notice would fail here as much as a missing one.
        // The 1 stands for liked.
        Assert.Equal([(app.TutorialId, 1)], notices);
        // Asks for the product again, so that the last check reads what the service holds and not
        // what the page shows.
        WebApiProductInfo.Response? again = null;
        WebApi.ProductInfo(answer => again = answer, app.TutorialId);
        app.StepUntil(() => again != null);
        Assert.True(again!.Product.IsFavorite);
    }

    [Fact]
    public void BuyingATrackUnlocksItAndTheStatusBarShowsTheVynLeft()
    {
        // Attached before the purchase and checked at 120 Vyn, so the later 20 must have reached a
        // bar that was already showing.
        var indicator = Indicator.AttachTo(app.Shell.App.MenuBar);
        app.Host.Step();
        Assert.Equal("120 Vyn", indicator.TextVyn.Value);
        var page = app.OpenTrack("Neon Harbour");

        app.Host.Click(page.ButtonBuy.Path);
        ConfirmPurchase("Neon Harbour", 100);
        // Three things follow a purchase: the page's own state, the alert and the status bar. They
        // need not change in the same step, so the wait asks for all of them. The balance is 120 -
        // 100 = 20 Vyn.
        app.StepUntil(() => page.IsPurchased && app.Popup<PopupAlert>() != null && indicator.TextVyn.Value == "20 Vyn");

        Assert.False(page.ButtonBuy.ActiveSelf);
        Assert.True(page.GroupDropSpeed.ActiveSelf);
        Assert.Equal("Lv 1", indicator.TextLevel.Value);
    }

    /// <summary>
    /// The price of 140 is above the 120 Vyn the player starts with, so the purchase is confirmed
    /// first and then answered by a second question, which offers the shop.
    /// </summary>
    [Fact]
    public void BuyingWithoutEnoughVynOffersTheShopAndGoesToItsVynTab()
    {
        var page = app.OpenTrack("Copper Sky");

        app.Host.Click(page.ButtonBuy.Path);
        ConfirmPurchase("Copper Sky", 140);
        app.StepUntil(() => app.Popup<PopupYesNo>() != null);
        var question = app.Popup<PopupYesNo>()!;
        Assert.NotEqual("", question.TextContent.Value);
        // In this question ButtonNo is the button that leads on to the shop, as the path check
        // below shows. Don't assume that Yes does.
        app.Host.Click(question.ButtonNo.Path);
        app.Host.Step(2);

        Assert.Empty(app.Popups);
        Assert.Equal(CatalogueHarness.SHOP, app.Shell.Manager.CurrentPath);
        // The probe scene stands in the shop's place and keeps the arguments it was opened with,
        // so the test can read which tab was asked for without the real shop screen.
        Assert.True(((ProbeScene)app.Current!).Args!.TryGet<int>("menu", out var menu));
        Assert.Equal(PopupTrack2.SHOP_MENU_VYN, menu);
        Assert.False(page.IsPurchased);
    }

    /// <summary>
    /// PLAY is enabled on a paid track that isn't owned, so the click itself has to be stopped by
    /// the question. Answering No must leave the page open, the scene unchanged and the track
    /// unbought.
    /// </summary>
    [Fact]
    public void PlayOnATrackNotBoughtAsksToBuyItAndStaysOnThePage()
    {
        var page = app.OpenTrack("Neon Harbour");
        app.StepUntil(() => page.ButtonPlay.Interactable);
        var scene = app.Shell.Manager.CurrentPath;

        app.Host.Click(page.ButtonPlay.Path);
        app.StepUntil(() => app.Popup<PopupYesNo>() != null);

        Assert.Equal(TrackText.Format("global.message.yesno.buyTrack", "Neon Harbour", 100), app.Popup<PopupYesNo>()!.TextContent.Value);
        app.Host.Click(app.Popup<PopupYesNo>()!.ButtonNo.Path);
        // Several steps are run so that a scene change started by mistake would have time to show
        // before the path is compared.
        app.Host.Step(5);
        Assert.Equal(scene, app.Shell.Manager.CurrentPath);
        Assert.False(page.IsPurchased);
        Assert.False(page.IsClosed);
    }

    /// <summary>
    /// Follows one perfect play to its end: the result counts up, the two notices are dismissed,
    /// and the info page comes back with the reward skin in use.
    /// </summary>
    [Fact]
    public void AfterALevelUpPlayTheResultCountsUpAndTheLevelUpAndRewardNoticesOpen()
    {
        var (result, answer) = app.PlayTutorial();
        Assert.True(answer.IsSucceed);
        // Four levels gained from level 1 give level 5, the level whose reward the notices below
        // expect.
        Assert.Equal(4, answer.LevelUp);

        Global.ShowTrackPopup(app.TutorialId, false, 0, true, result, answer);
        app.StepUntil(() => app.Popup<PopupTrack2>() is { GroupResult.ActiveSelf: true });
        // The figures count up over many steps, so they are read only after the count has had time
        // to finish. Fewer steps could catch a number halfway.
        app.Host.Step(200);

        var page = app.Popup<PopupTrack2>()!;
        Assert.False(page.GroupInfo.ActiveSelf);
        Assert.Equal("100000", page.TextResultScore.Value);
        Assert.Equal(result.HitCountPerfect.ToString(), page.TextJudgements[0].Value);
        Assert.Equal("0", page.TextJudgements[4].Value);
        Assert.Equal("S", page.TextResultGrade.Value);
        Assert.Equal(0, page.Grade);
        // A full score of 100000 fills the arc to about 0.89 and not to 1. A range is used because
        // the value is a float reached by animation.
        Assert.InRange(page.ImageScore.FillAmount, 0.889f, 0.8901f);
        Assert.Equal("0", page.TextJudgements[5].Value);
        // Alone on the chart: the first of it, not "Top 100%".
        Assert.Equal("#1 on this chart", page.TextTopPercent.Value);
        Assert.Equal("neon", UserConfigs.SkinSetting.Value);

        // Order counts here: the track page, then the level-up notice, then the reward notice. The
        // clicks below close them from the last back to the first.
        var kinds = app.Popups.Select(p => p.GetType()).ToList();
        Assert.Equal([typeof(PopupTrack2), typeof(PopupLevelUp), typeof(PopupRewardInfo)], kinds);
        // The notice names just the last step, from 4 to 5, although this one play gained four
        // levels.
        var levelUp = app.Popup<PopupLevelUp>()!;
        Assert.Equal("5", levelUp.TextLevelAfter.Value);
        Assert.Equal("4", levelUp.TextLevelBefore.Value);
        var reward = app.Popup<PopupRewardInfo>()!;
        Assert.Equal("Level-up reward", reward.TextTitle.Value);
        Assert.True(reward.ButtonOK.ActiveSelf);
        Assert.False(reward.ButtonGoToShop.ActiveSelf);

        app.Host.Click(reward.ButtonOK.Path);
        app.Host.Step(2);
        app.Host.Click(levelUp.ButtonOK.Path);
        app.Host.Step(2);
        // With both notices gone the result page must be the one popup left. Its OK button then
        // turns it back into the info page instead of closing it.
        Assert.IsType<PopupTrack2>(Assert.Single(app.Popups));
        app.Host.Click(page.ButtonOK.Path);
        app.Host.Step();
        Assert.True(page.GroupInfo.ActiveSelf);

        // The reward skin joined the owned ones (default, neon): the skin button cycles on to the first.
        app.StepUntil(() => page.TextSkinName.Value != "");
        Assert.Equal("neon", page.SkinID);
        app.Host.Click(page.ButtonSkinSetting.Path);
        app.Host.Step();
        Assert.Equal("default", page.SkinID);
        Assert.Equal("default", UserConfigs.SkinSetting.Value);
    }

    [Fact]
    public void AFailedPlaysResultCountsTheNotesItNeverReachedAndReadsFWithNoArc()
    {
        // Life ran out after three misses: the rest of the chart was never reached, and nothing scored.
        var failed = new IngameResult { MissCount = 3, IsCompleted = false };
        // No service answer is passed for the failed play, and the line about the place on the
        // chart is then expected to read "-".
        Global.ShowTrackPopup(app.TutorialId, false, 0, true, failed, null);
        app.StepUntil(() => app.Popup<PopupTrack2>() is { GroupResult.ActiveSelf: true });
        app.Host.Step(200);

        var page = app.Popup<PopupTrack2>()!;
        var notes = page.ProductInfo!.NoteCount[0];
        // Guards the checks that follow: with three notes or fewer, the count of notes never
        // reached would be zero or negative and prove nothing.
        Assert.True(notes > 3);
        Assert.Equal((notes - 3).ToString(), page.TextJudgements[5].Value);
        // The judgement counts together must make up the chart's note count: 3 misses plus the
        // notes - 3 that were never reached.
        Assert.Equal(notes, page.TextJudgements.Sum(text => int.Parse(text.Value)));
        Assert.Equal("F", page.TextResultGrade.Value);
        Assert.Equal(0, page.ImageScore.FillAmount);
        Assert.Equal("-", page.TextTopPercent.Value);

        // One way on from the result page, labelled; the track's page then has its own way back.
        Assert.False(page.ButtonClose1.ActiveInHierarchy);
        Assert.Equal("Continue", CatalogueViews.LabelOf(page.ButtonOK).Value);
        app.Host.Click(page.ButtonOK.Path);
        app.Host.Step();
        Assert.True(page.GroupInfo.ActiveSelf);
        Assert.False(page.GroupResult.ActiveSelf);
        Assert.True(page.ButtonClose1.ActiveInHierarchy);
    }

    /// <summary>
    /// Means are in seconds, so 0.0024 is 2.4 ms and stays below the limit, while 0.0031 is 3.1 ms
    /// and is offered. The sign doesn't matter: -0.012 is offered as well.
    /// </summary>
    [Theory]
    [InlineData(-0.001f, false)]
    [InlineData(0.0024f, false)]
    [InlineData(0.0031f, true)]
    [InlineData(-0.012f, true)]
    public void TheOffsetIsOfferedOnlyForAMeanOfThreeMillisecondsOrMore(float mean, bool offered)
    {
        var strip = app.Host.Root.Add(new ControlHitErrors("Strip"));
        // The five errors lie evenly around the mean, so the shifts of 0.01 and 0.02 cancel out
        // and the average is the row's value, while the single errors still differ.
        strip.Setup(new Scenes.HitErrors([mean - 0.01f, mean + 0.01f, mean, mean - 0.02f, mean + 0.02f]));
        Assert.Equal(offered, strip.ButtonApply.ActiveSelf);
    }

    [Fact]
    public void ThePreviewPlaysWhileTheTrackPageIsOnTopOrUnderTheLevelUpAndIsMutedUnderTheSettings()
    {
        Global.ShowTrackPopup(app.TutorialId, false, 0, false, null, null);
        // The page's buttons show once both of its loads are in, which on a busy machine can be after the preview starts.
        app.StepUntil(() => app.Popup<PopupTrack2>() is { Preview.IsPlaying: true, ButtonPlay.Interactable: true, GroupBase.ActiveSelf: true });
        var page = app.Popup<PopupTrack2>()!;
        Assert.Equal("PLAY", page.TextPlay.Value);
        Assert.Equal(1f, page.ImageProgress.FillAmount);
        // One more step after the wait, so that the mute state is read after the page has updated
        // with everything loaded.
        app.Host.Step();
        Assert.False(page.Preview!.Mute);

        app.Host.Click(page.ButtonSetting.Path);
        app.Host.Step();
        Assert.True(page.Preview.Mute);
        app.Shell.PressBack();
        app.Host.Step(2);
        Assert.False(page.Preview.Mute);

        // Covers the page with a popup that must not silence the preview, unlike the settings
        // popup above. Being covered is therefore not enough to mute it.
        PopupManager.Show<PopupLevelUp>(PopupLevelUp.PATH)!.Setup(null, 3, 1);
        app.Host.Step();
        Assert.False(page.Preview.Mute);
    }

    [Fact]
    public void PlayClosesThePageThroughTheWipeAndStartsThePlayOfTheChosenChart()
    {
        var page = app.OpenTrack("First Steps");
        app.StepUntil(() => page.ButtonPlay.Interactable);

        app.Host.Click(page.ButtonPlay.Path);
        // The scene changes behind the wipe, so a second of game time is run before the path is
        // read. Right after the click the old scene could still be current.
        app.Host.StepSeconds(1);

        Assert.Equal(CatalogueHarness.PLAY, app.Shell.Manager.CurrentPath);
        Assert.Empty(app.Popups);
        // The play scene learns its chart only from these arguments. The difficulty is 0 because
        // the page was opened without choosing one and no difficulty button was clicked.
        var args = ((ProbeScene)app.Current!).Args!;
        Assert.True(args.TryGet<long>("track_id", out var id));
        Assert.Equal(app.TutorialId, id);
        Assert.True(args.TryGet<int>("difficulty", out var difficulty));
        Assert.Equal(0, difficulty);
    }

    // The one question a purchase asks, with the price, answered yes.
    private void ConfirmPurchase(string title, int price)
    {
        app.StepUntil(() => app.Popup<PopupYesNo>() != null);
        var question = app.Popup<PopupYesNo>()!;
        Assert.Equal(TrackText.Format("global.message.yesno.buyTrack", title, price), question.TextContent.Value);
        app.Host.Click(question.ButtonYes.Path);
        // Compares with this very question instead of waiting for null, because with too little
        // Vyn another PopupYesNo may follow at once, and a wait for null could then miss the gap.
        app.StepUntil(() => app.Popup<PopupYesNo>() != question);
    }
}
