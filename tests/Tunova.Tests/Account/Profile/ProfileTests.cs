/*
 * Drives the profile screen, the icon chooser, the level ladder and the level-up notice through a
 * CatalogueHarness, which joins the shell to a running service. xUnit builds a new instance for
 * each test case and awaits InitializeAsync before the body, so each case has its own harness.
 * Answers from the service arrive while frames run, so a test steps until a visible sign of the
 * answer appears and only then asserts. Where a state is awkward to reach through the screens, a
 * test writes it into the service's database, and the client sees it only after asking the service
 * again.
 */
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.AD;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Tests.Catalogue;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Account.Profile;

/// <summary>The profile screen, the icon chooser and the level ladder on the real shell and service.</summary>
public sealed class ProfileTests : IAsyncLifetime
{
    /// <summary>
    /// The initializer runs during construction, so Use() has been called before InitializeAsync
    /// starts the harness.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// Null until InitializeAsync has finished, so constructors and field initializers must not
    /// touch it.
    /// </summary>
    private CatalogueHarness app = null!;

    public async Task InitializeAsync() => app = await CatalogueHarness.StartAsync(accountScreens: true);

    public async Task DisposeAsync() => await app.DisposeAsync();

    /// <summary>
    /// The cases agree with (index + 1) modulo the count, a missing item having index -1: "c" at 2
    /// of 3 gives 0, so "a", and the unowned "x" gives (-1 + 1) % 2 = 0, also "a". An empty list
    /// must give null rather than divide by zero.
    /// </summary>
    [Theory]
    [InlineData("the one after the current", new[] { "a", "b", "c" }, "a", "b")]
    [InlineData("wrapping past the last", new[] { "a", "b", "c" }, "c", "a")]
    [InlineData("the first when the current is not owned", new[] { "a", "b" }, "x", "a")]
    [InlineData("nothing without owned items", new string[0], "a", null)]
    public void TheSkinButtonsStepThroughTheOwnedItems(string why, string[] owned, string current, string? next) =>
        Assert.True(next == SceneMyProfile.Next(owned, current), why);

    [Fact]
    public void TheProfileShowsThePlayerAndFallsBackToAnOwnedSkin()
    {
        // Set before the screen loads, because the fallback is only exercised if the profile
        // starts from a skin the player does not own.
        UserConfigs.SkinSetting.Value = "neon";
        var profile = Load();
        // Waits for both the record and the corrected skin, since the texts asserted below may not
        // be filled in when Load returns.
        app.StepUntil(() => profile.RecordText("s").Value == "0" && profile.SkinID == "default");

        Assert.Equal("Lv 1", profile.TextLevel.Value);
        Assert.Equal(SceneManager.L["title.1"], profile.TextTitle.Value);
        Assert.Equal(SceneManager.L["word.nouse"], profile.TextTicket.Value);
        Assert.Equal(SceneManager.L["guide.purchasepremium"], profile.TextRemainTime.Value);
        // The fallback must be written back to the stored setting as well as shown, or the unowned
        // skin would still be chosen elsewhere.
        Assert.Equal("default", UserConfigs.SkinSetting.Value);
        Assert.Equal(SceneManager.L["skin.default.name"], profile.TextSkinName.Value);
        Assert.False(profile.RecordDetail.ActiveSelf);
        profile.ButtonRecordMore.Click();
        Assert.True(profile.RecordDetail.ActiveSelf);
    }

    [FontFact]
    public void ALongNicknameIsCutAndItsRenamePillStaysOnTheCard()
    {
        var named = false;
        // The refresh is started from inside the nickname call's callback, so the flag means the
        // client has asked for its user info after the service answered the rename. Starting both
        // at once could fetch the old name.
        WebApi.SetNickname(_ => WebApi.RefreshUserInfo(_ => named = true), "WWWWWWWWWWWW");
        app.StepUntil(() => named);
        var profile = Load();
        app.StepUntil(() => profile.TextNickname.Value.Length > 0);

        var card = profile.TextNickname.Parent!.CanvasRect;
        var pill = profile.ButtonChangeNickname.CanvasRect;
        Assert.EndsWith("...", profile.TextNickname.Value);
        Assert.True(profile.TextNickname.PreferredWidth <= profile.TextNickname.CanvasRect.Width, "the name runs out of its box");
        // Compares left and right edges only: the pill may start no further left than the card and
        // end no further right.
        Assert.True(pill.X >= card.X && pill.X + pill.Width <= card.X + card.Width, $"the pill {pill} leaves the card {card}");
    }

    [Fact]
    public void TheArtistsThePlayerFollowsShowOnTheProfile()
    {
        var profile = Load();
        // The record text shows that the service has answered. Without this wait the group could
        // be inactive merely because nothing had arrived yet.
        app.StepUntil(() => profile.RecordText("s").Value == "0");
        Assert.False(profile.GroupArtists.ActiveSelf);

        WebApiArtists.Response? artists = null;
        WebApi.Artists(answer => artists = answer);
        app.StepUntil(() => artists != null);
        var followed = artists!.Artists[0];
        var subscribed = false;
        WebApi.SubscribeOn(_ => subscribed = true, followed.ID);
        app.StepUntil(() => subscribed);

        // The screen is loaded again to pick up the new subscription, and the variable is
        // reassigned because Load returns whichever screen is current afterwards.
        profile = Load();
        app.StepUntil(() => profile.GroupArtists.ActiveSelf);
        // Assert.Single returns the sole child, so this also proves that one followed artist makes
        // exactly one card.
        var card = Assert.IsType<ControlArtist>(Assert.Single(profile.ArtistParent.Content.Children));
        Assert.Equal(followed.ID, card.Artist.Value!.ID);
        Assert.True(card.ObjectSubscribe.ActiveSelf);
    }

    [Fact]
    public async Task TheWholeLikedListPagesPastItsFirstPageWithEveryBadgeShown()
    {
        // The test catalogue's five tracks, in pages of two.
        const int liked = 5;
        var id = WebApi.UserInfo.Value!.UserID;
        using (var scope = app.Service.Server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
            var tracks = await db.Products.OrderBy(p => p.Id).Select(p => p.Id).Take(liked).ToListAsync();
            // The likes get the distinct times 1 to 5, so an order by time has no ties that could
            // shift a track between pages.
            db.ProductLikes.AddRange(tracks.Select((track, i) => new ProductLike { UserId = id, ProductId = track, LikedAt = i + 1 }));
            await db.SaveChangesAsync();
        }
        // Starts from a value other than -1, so that the assertion below proves that opening the
        // full list resets the filter.
        StatusManager.ShowDiffOnTrackListItem.Value = 6;
        var profile = Load();
        app.StepUntil(() => profile.LikedParent.Content.ChildCount > 0);

        var list = profile.FullListTracks;
        // Must be set before the click that starts the first load. Five tracks in pages of two
        // take three loads: 2, 4, then 5.
        list.LoadSize = 2;
        profile.ButtonLikedMore.Click();
        app.StepUntil(() => !list.IsLoading && list.GetChilds().Count > 0);
        Assert.Equal(SceneManager.L["scene.myprofile.favorite"], profile.TextFullListTitle.Value);
        Assert.Equal(TrackText.Format("popup.track.trackCount", liked), profile.TextTrackCount.Value);
        Assert.Equal(-1, StatusManager.ShowDiffOnTrackListItem.Value);
        Assert.All(list.GetChilds().Cast<InfinityListTrackItem>(), item => Assert.All(item.Badges, badge => Assert.True(badge.ActiveSelf)));

        Assert.Equal(2, list.GetChilds().Count);
        // The limit of 40 turns ends the loop when a list stops growing, so the test fails on the
        // count below instead of hanging.
        for (var turn = 0; turn < 40 && list.GetChilds().Count < liked; turn++)
        {
            app.Host.Scroll(list.Path, -30);
            app.StepUntil(() => !list.IsLoading);
        }
        var shown = list.GetChilds().Cast<InfinityListTrackItem>().Select(item => item.ProductInfo!.ID).ToList();
        // Counts distinct tracks, so a page that repeats earlier tracks cannot make up the five.
        Assert.Equal(liked, shown.Distinct().Count());

        app.Shell.PressBack();
        app.Host.Step();
        Assert.False(profile.FullList.ActiveSelf);
    }

    [Fact]
    public async Task TheIconChooserPutsOnAnOwnedIconAndSendsALockedOneToTheShop()
    {
        await SetIconAsync("spaceman");
        Load();
        app.Host.Click(app.Shell.App.MenuBar.ButtonProfile.Path);
        var chooser = app.Popup<PopupSelectIcon>()!;
        // Waits for the owned icon's lock to go, which shows that ownership has reached the cells.
        // Only then does the lock on "bellfrog" mean that it is not owned.
        app.StepUntil(() => !chooser.Cells.Single(c => c.Key == "default").ImageLock.ActiveSelf);
        Assert.Equal("spaceman", chooser.Selected);
        Assert.True(chooser.Cells.Single(c => c.Key == "bellfrog").ImageLock.ActiveSelf);

        app.Host.Click(chooser.Cells.Single(c => c.Key == "default").Path);
        Assert.True(chooser.Cells.Single(c => c.Key == "default").ImageSelected.ActiveSelf);
        app.Host.Click(chooser.ButtonOK.Path);
        app.StepUntil(() => WebApi.UserInfo.Value!.IconID == "default" && app.Popup<PopupSelectIcon>() is null);
        // Reads the database as well, because the client's own copy of the icon does not prove
        // that the service stored it.
        Assert.Equal("default", await StoredIconAsync());

        // A locked icon leads to the shop from the click on its cell alone, without the OK button.
        PopupSelectIcon.Open()!.Cells.Single(c => c.Key == "bellfrog").Click();
        app.Host.Step(2);
        Assert.Contains("itemshopvyn2 initiated", app.Shell.Journal);
    }

    [Fact]
    public void AFreePlayersBannerLiesBetweenTheStatusBarAndTheProfile()
    {
        // Build settings and adverts are static state, so the old settings are kept here and put
        // back in the finally block even when an assertion fails.
        var settings = BuildSettings.Current;
        BuildSettings.Current = settings with { AdUnitBanner = "house/banner" };
        var ads = new HouseAds(app.Host.Root, SceneManager.L, app.Shell.Logger, new HouseAdTimings(LoadDelay: 0.1f));
        ADHelper.Init(ads, app.Shell.Logger);
        try
        {
            ADHelper.Initiate("1234567");
            var profile = Load();
            app.StepUntil(() => app.Host.Root.Find("HouseAdBanner") is { ActiveInHierarchy: true });
            // One more frame after the banner becomes active, so the layout can settle before the
            // rectangles are read.
            app.Host.Step();

            var banner = app.Host.Root.Find("HouseAdBanner")!.CanvasRect;
            var status = app.Shell.Manager.Indicator.StatusBar;
            Assert.True(status.ActiveInHierarchy);
            // Y grows upwards here: the banner's top must not pass the status bar's bottom, and
            // the profile's top must not pass the banner's bottom. The 0.01 absorbs rounding.
            Assert.True(banner.Max.Y <= status.CanvasRect.Min.Y + 0.01f, $"the banner {banner} covers the status bar {status.CanvasRect}");
            Assert.True(profile.ScrollRectMain.CanvasRect.Max.Y <= banner.Min.Y + 0.01f, $"the banner {banner} covers the profile {profile.ScrollRectMain.CanvasRect}");
        }
        finally
        {
            ADHelper.Shutdown();
            BuildSettings.Current = settings;
        }
    }

    [Fact]
    public void TheHomeLevelButtonOpensTheLadderOfALevelOnePlayer()
    {
        app.Shell.Load(SceneHome2.PATH);
        var home = (SceneHome2)app.Current!;
        home.ButtonLevelMore.Click();
        var ladder = app.Popup<PopupLevelDetail>()!;

        Assert.Equal(0, ladder.ImageProgress.FillAmount);
        Assert.All(ladder.Gifts, gift => Assert.True(gift.ActiveSelf));
        Assert.Equal("Lv 1", ladder.TextLevel.Value);
        // A level-one player has the first step ticked and the second not. Rows count from zero,
        // so Items[14] below is level 15.
        Assert.Equal([true, false], ladder.Items.Take(2).Select(item => item.ImageClear.ActiveSelf));
        Assert.Equal(SceneManager.L["title.15"], ladder.Items[14].TextTitle.Value);
        Assert.Equal(Global.GetColorFromLevel(15), ladder.Items[14].TextTitle.Color);

        ladder.Gifts[1].Click();
        Assert.Equal(SceneManager.L["popup.leveldetail.gift2"], app.Popup<PopupAlert>()!.TextContent.Value);
    }

    [Theory]
    [InlineData(null, false, "")]
    [InlineData("skin", true, "scene.myprofile.skin")]
    [InlineData("premium", true, "popup.levelup.reward.premium")]
    public void TheLevelUpNoticeNamesItselfAndShowsARewardBoxOnlyForAReward(string? type, bool boxed, string kindKey)
    {
        // Only the type varies between the cases; a null type stands for a level gained without
        // any reward.
        var reward = type is null ? null : new RewardInfo(new JsonObject { ["day"] = -1, ["minute"] = 60, ["name"] = "neon", ["type"] = type });
        var notice = PopupManager.Show<PopupLevelUp>(PopupLevelUp.PATH)!;
        notice.Setup(reward, 3, 1);

        Assert.Equal(SceneManager.L["popup.levelup.title"], notice.TextTitle.Value);
        Assert.True(notice.ImageArrow.ActiveSelf);
        Assert.NotEqual("", notice.ImageArrow.Value);
        Assert.Equal(boxed, notice.ImageReward.ActiveSelf);
        Assert.Equal(kindKey == "" ? "" : SceneManager.L[kindKey], notice.TextRewardKind.Value);
        if (!boxed)
        {
            // Without a reward the line tells how many levels remain, worked out from the player's
            // current level, so the expected number is computed and not fixed.
            Assert.Equal(TrackText.Format("popup.levelup.reward.yet", PopupLevelUp.LevelsToNextReward(WebApi.UserInfo.Value!.Level)), notice.TextReward.Value);
        }
        // The reward text sits right under the box, or where the box would be.
        Assert.Equal(notice.ImageReward.AnchoredPosition.Y - (boxed ? 170 : 0), notice.TextReward.AnchoredPosition.Y, 0.5f);
    }

    /// <summary>
    /// Returns as soon as the shell has switched screens, without waiting for service data, so
    /// callers step until what they need is shown. The cast throws if another screen is current.
    /// </summary>
    private SceneMyProfile Load()
    {
        app.Shell.Load(SceneMyProfile.PATH);
        return (SceneMyProfile)app.Current!;
    }

    private async Task SetIconAsync(string icon)
    {
        var id = WebApi.UserInfo.Value!.UserID;
        using (var scope = app.Service.Server.Services.CreateScope())
        {
            // ExecuteUpdateAsync runs the update at once, with no SaveChanges. The service's
            // database then differs from the client's copy until the refresh below has answered.
            await scope.ServiceProvider.GetRequiredService<TunovaDb>().Users.Where(u => u.Id == id)
                .ExecuteUpdateAsync(s => s.SetProperty(u => u.ProfileIcon, icon));
        }
        var refreshed = false;
        WebApi.RefreshUserInfo(_ => refreshed = true);
        app.StepUntil(() => refreshed);
    }

    /// <summary>
    /// A new scope gives a new database context, so the value comes from the store and not from an
    /// entity tracked earlier. SingleAsync throws if the user is missing.
    /// </summary>
    private async Task<string> StoredIconAsync()
    {
        var id = WebApi.UserInfo.Value!.UserID;
        using var scope = app.Service.Server.Services.CreateScope();
        return await scope.ServiceProvider.GetRequiredService<TunovaDb>().Users.Where(u => u.Id == id).Select(u => u.ProfileIcon).SingleAsync();
    }
}
