/*
 * Drives the track browser, the search screen and the artist popup by clicks and typing, with
 * CatalogueHarness supplying a real service on loopback. Answers take real time, so tests step
 * frames until a condition holds, and step for a further while where a late answer could spoil the
 * result. The level filter, StatusManager.ShowDiffOnTrackListItem, is static and outlives a
 * screen: it holds the level minus one, or -1 for no filter. Loading a scene can replace the
 * current screen, so tests take app.Current again after such a step.
 */
using R3;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.Web.Api;

namespace Tunova.Tests.Catalogue;

/// <summary>The music browser, search and the artist page on the real shell against the service.</summary>
public sealed class BrowseAndSearchTests
{
    private readonly GameServices services = new GameServices().Use();

    [Theory]
    // level argument, filter, group selected, title
    [InlineData(4L, 3, 1, "Lv 4")]
    [InlineData(3L, 2, 0, "Lv 3")]
    [InlineData(16L, 15, 5, "Lv ?")]
    public async Task OpeningOnALevelShowsOnlyThatLevelsBadgesAndOpensTheTrackOnThatDifficulty(long level, int filter, int group, string title)
    {
        await using var app = await CatalogueHarness.StartAsync();
        app.Shell.Load(SceneTracks2.PATH, new Dictionary<string, object?> { ["tab"] = "diff", ["level"] = level });
        var screen = (SceneTracks2)app.Current!;
        // A non-empty list is not enough, as it may still be loading; both conditions together
        // mean the rows can be checked.
        app.StepUntil(() => screen.TrackList.GetChilds().Count > 0 && !screen.TrackList.IsLoading);

        Assert.Equal(filter, StatusManager.ShowDiffOnTrackListItem.Value);
        Assert.True(screen.ButtonDifficulty[group].Selected.Value);
        Assert.Equal(title, screen.TextTitle.Value);
        // The row of single levels is hidden for the hidden levels, which cannot be picked one by
        // one.
        Assert.Equal(filter != SceneTracks2.HIDDEN_FILTER, screen.GroupDiff.ActiveSelf);
        var items = screen.TrackList.GetChilds().Cast<InfinityListTrackItem>().ToList();
        foreach (var item in items)
        {
            var levels = item.ProductInfo!.Difficulty;
            for (var i = 0; i < 3; i++)
            {
                // A hidden filter matches 16 and anything above it, while an ordinary filter
                // matches one level only.
                var matches = filter == SceneTracks2.HIDDEN_FILTER ? levels[i] >= 16 : levels[i] == filter + 1;
                Assert.Equal(matches, item.Badges[i].ActiveSelf);
            }
        }
        // Confirms that each listed track had a row, so the loop above skipped none.
        Assert.Equal(screen.TrackList.Count.Value, items.Count);

        var first = items[^1];
        // When several difficulties of a track match the filter, the highest index is the one the
        // page must open on, hence the search from the end.
        var expected = Array.FindLastIndex(first.ProductInfo!.Difficulty, l => filter == SceneTracks2.HIDDEN_FILTER ? l >= 16 : l == filter + 1);
        first.Click();
        app.StepUntil(() => app.Popup<PopupTrack2>() is { GroupBase.ActiveSelf: true });
        Assert.Equal(expected, app.Popup<PopupTrack2>()!.Level);
    }

    [Fact]
    public async Task TabsClearTheFilterAndAGroupThenALevelInOneFrameRefreshesOnceWithTheLevel()
    {
        await using var app = await CatalogueHarness.StartAsync();
        app.Shell.Load(SceneTracks2.PATH, null);
        var screen = (SceneTracks2)app.Current!;
        // The test catalogue lists five tracks when no level filter applies.
        app.StepUntil(() => screen.TrackList.Count.Value == 5);
        Assert.Equal(-1, StatusManager.ShowDiffOnTrackListItem.Value);
        Assert.True(screen.ButtonTabPopular.Selected.Value);

        screen.ButtonDifficulty[0].Click();
        // The first filtered load must be over before counting starts, or its answer would be
        // counted with the later ones.
        app.StepUntil(() => screen.GroupDiff.ActiveSelf && screen.TrackList.Count.Value > 0 && !screen.TrackList.IsLoading);
        var answers = 0;
        // Subscribing delivers the current count straight away, so the first value is skipped and
        // only later updates are counted.
        using var counting = screen.TrackList.Count.Skip(1).Subscribe(_ => answers++);
        // No frame is stepped between these two clicks, so both fall in the same frame and should
        // lead to a single refresh. Group 1 with its third level gives 1 * 3 + 2 + 1 = level 6,
        // stored as filter 5.
        screen.ButtonDifficulty[1].Click();
        screen.ButtonSubDifficulty[2].Click();
        app.StepUntil(() => answers > 0 && !screen.TrackList.IsLoading);
        // Leaves time for a second, unwanted refresh to arrive before the count is checked.
        app.StepFor(TimeSpan.FromSeconds(0.5));
        Assert.Equal(1, answers);
        Assert.Equal(5, StatusManager.ShowDiffOnTrackListItem.Value);
        Assert.Equal("Lv 6", screen.TextTitle.Value);
        Assert.All(screen.TrackList.GetChilds().Cast<InfinityListTrackItem>(), item => Assert.Contains(6, item.ProductInfo!.Difficulty));

        screen.ButtonTabNew.Click();
        // Checked without stepping a frame: the tab clears the filter during the click itself.
        Assert.Equal(-1, StatusManager.ShowDiffOnTrackListItem.Value);
    }

    [Fact]
    public async Task ATabChosenWhileAnotherTabsListLoadsShowsItsOwnList()
    {
        await using var app = await CatalogueHarness.StartAsync();
        app.Shell.Load(SceneTracks2.PATH, null);
        var screen = (SceneTracks2)app.Current!;
        app.StepUntil(() => screen.TrackList.Count.Value == 5 && !screen.TrackList.IsLoading);

        screen.ButtonTabNew.Click();
        // One frame lets the first tab's load begin, so the second click arrives while it is under
        // way.
        app.Host.Step();
        screen.ButtonTabPay.Click();
        app.StepUntil(() => !screen.TrackList.IsLoading);
        // An answer for the abandoned tab could still come in late; after this wait it would have
        // overwritten the list.
        app.StepFor(TimeSpan.FromSeconds(0.5));

        Assert.Equal(SceneManager.L["scene.tracks.title.pay"], screen.TextTitle.Value);
        // Titles are sorted before comparing, so the test does not depend on the order of the
        // list.
        var titles = screen.TrackList.GetChilds().Cast<InfinityListTrackItem>().Select(item => item.ProductInfo!.Title).Order();
        Assert.Equal(["Copper Sky", "Glass River", "Neon Harbour"], titles);
    }

    [Fact]
    public async Task AKeywordWithASpaceAndAnAmpersandReachesTheServiceAsOneValue()
    {
        var recorder = new RequestRecorder();
        await using var app = await CatalogueHarness.StartAsync(configure: recorder.AddTo);
        app.Shell.Load(SceneSearch2.PATH, null);
        var screen = (SceneSearch2)app.Current!;
        app.Host.Step();
        screen.SearchField.Focus();
        app.Host.Type("a b&c");
        app.Host.Press(Engine.Input.Key.Enter);
        app.StepUntil(() => screen.ObjectNoResult.ActiveSelf && screen.ListMusic.Count.Value == 0);

        var search = Assert.Single(recorder.Requests, r => r.Path.EndsWith("/search", StringComparison.Ordinal));
        // Sent unescaped, the ampersand would end the value and the service would read only "a b".
        // The recorder shows the query as the service parsed it, whereas the next check looks at
        // the escaped address.
        Assert.Equal("a b&c", Assert.Single(search.Query["keywords"]));
        Assert.Contains("keywords=a%20b%26c", screen.ListMusic.LastUrl.Value, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a word of a title, no artist matching", "paper", new[] { "Paper Moons" })]
    [InlineData("a genre the chips offer", "Rock", new[] { "Glass River", "Paper Moons" })]
    [InlineData("a mood the chips offer", "bright", new[] { "Copper Sky", "Paper Moons" })]
    public async Task ASearchFindsTracksByTitleGenreAndMoodAndSaysNothingFoundOnlyWhenNothingIs(string why, string keyword, string[] titles)
    {
        await using var app = await CatalogueHarness.StartAsync();
        app.Shell.Load(SceneSearch2.PATH, null);
        var screen = (SceneSearch2)app.Current!;
        app.Host.Step();

        // A search without results comes first so that the message is showing, and the second
        // search has to take it away again.
        screen.Search("no such thing");
        app.StepUntil(() => screen.ObjectNoResult.ActiveSelf);
        screen.Search(keyword);
        app.StepUntil(() => screen.ListMusic.GetChilds().Count == titles.Length);

        Assert.False(screen.ObjectNoResult.ActiveSelf, why);
        Assert.True(screen.ScrollMusic.ActiveInHierarchy, why);
        // None of these keywords matches an artist, so there must be no artist cards.
        Assert.Empty(screen.Childs);
        Assert.Equal(titles, screen.ListMusic.GetChilds().Select(item => ((InfinityListTrackItem)item).ProductInfo!.Title).Order());
    }

    [Fact]
    public async Task TheMusicBrowsersLevelFilterStaysInTheMusicBrowser()
    {
        await using var app = await CatalogueHarness.StartAsync();
        // Left by the music browser: the hidden levels, which "Paper Moons" has on hard.
        StatusManager.ShowDiffOnTrackListItem.Value = TrackText.HIDDEN_LEVEL - 1;
        app.Shell.Load(SceneSearch2.PATH, new Dictionary<string, object?> { ["keyword"] = "paper" });
        var screen = (SceneSearch2)app.Current!;
        app.StepUntil(() => screen.ListMusic.GetChilds().Count == 1);
        var item = (InfinityListTrackItem)screen.ListMusic.GetChilds()[0];

        // With the left-over filter applied, the row would open on hard and show only the matching
        // badge. In search it opens on the first difficulty and shows all its badges.
        Assert.Equal(0, item.OpenDifficulty());
        Assert.All(item.Badges, badge => Assert.True(badge.ActiveSelf));
        // The filter is static, so it is cleared here for the tests that follow.
        StatusManager.ShowDiffOnTrackListItem.Value = -1;
    }

    [Fact]
    public async Task ClearingTheFieldBringsTheChipsBack()
    {
        await using var app = await CatalogueHarness.StartAsync();
        app.Shell.Load(SceneSearch2.PATH, new Dictionary<string, object?> { ["keyword"] = "Lumen Drift" });
        var screen = (SceneSearch2)app.Current!;
        app.StepUntil(() => screen.Childs.Count == 1 && screen.ButtonCancel.ActiveInHierarchy);
        Assert.False(screen.ScrollRecommend.ActiveSelf);

        screen.ButtonCancel.Click();
        // Clearing loads a new search screen. The old one is remembered so that the wait ends only
        // on a different instance whose chips are ready, and screen is then pointed at that one.
        var searched = screen;
        app.StepUntil(() => app.Current is SceneSearch2 fresh && fresh != searched && fresh.Chips.Count > 0 && fresh.ScrollRecommend.ActiveInHierarchy);
        screen = (SceneSearch2)app.Current!;

        Assert.Equal("", screen.SearchField.Value);
        Assert.True(screen.ScrollRecommend.ActiveInHierarchy);
        Assert.False(screen.ScrollMusic.ActiveSelf);
        Assert.True(screen.SearchField.IsFocused);
    }

    [Theory]
    // text widths, expected (row, x) of each chip
    [InlineData(new[] { 300f, 300f, 100f }, new[] { 0, 0, 0, 300, 1, 0 })]
    [InlineData(new[] { 660f, 10f }, new[] { 0, 0, 1, 0 })]
    public void ChipsFallIntoRowsOf660(float[] widths, int[] expected)
    {
        var placed = SceneSearch2.LayoutChips(widths, SceneSearch2.RECOMMEND_ROWS);
        // Each placement is flattened to its row and x, to match the pairs in the expected array.
        Assert.Equal(expected, placed.SelectMany(p => new[] { p!.Value.Row, (int)p.Value.X }));
        Assert.Equal(130, SceneSearch2.ChipWidth(10));
        // A chip that would need a row beyond the limit gets no place: two chips of 600 need two
        // rows and only one is given.
        Assert.Null(SceneSearch2.LayoutChips([600, 600], 1)[1]);
    }

    [Fact]
    public async Task AChipSearchesItsWordAndAnArtistCardOpensAPageWhereSubscribingCountsAndReachesTheService()
    {
        await using var app = await CatalogueHarness.StartAsync();
        app.Shell.Load(SceneSearch2.PATH, null);
        var screen = (SceneSearch2)app.Current!;
        app.StepUntil(() => screen.ObjectMusic.ActiveInHierarchy && screen.Chips.Any(chip => chip.Word == "Lumen Drift"));
        screen.Chips.First(chip => chip.Word == "Lumen Drift").Click();
        // Taken again because the click on the chip may have loaded another search screen.
        screen = (SceneSearch2)app.Current!;
        app.StepUntil(() => screen.Childs.Count == 1 && screen.ListMusic.GetChilds().Count > 0);
        Assert.Equal("Lumen Drift", screen.SearchField.Value);
        Assert.False(screen.ScrollRecommend.ActiveSelf);

        screen.Childs[0].Click();
        // Waits for the artist and the track list separately, since the popup can exist before
        // either is filled.
        app.StepUntil(() => app.Popup<PopupArtist>() is { Artist.CurrentValue: not null } popup && popup.ListTracks.GetChilds().Count > 0);
        var artist = app.Popup<PopupArtist>()!;
        Assert.False(artist.Subscribe.Value);
        Assert.All(artist.ListTracks.GetChilds(), item => Assert.True(item.FromArtist));

        // Subscribe, unsubscribe, subscribe again within the quiet time: the count one up, and the service follows.
        artist.ButtonLike.Click();
        artist.ButtonLike.Click();
        artist.ButtonLike.Click();
        app.Host.Step();
        Assert.Equal("1", artist.TextLikes.Value);
        // The quiet time has to pass before the subscription is sent; until then only the popup's
        // own count has changed.
        app.StepFor(TimeSpan.FromSeconds(1));
        WebApiArtist.Response? stored = null;
        WebApi.ArtistInfo(answer => stored = answer, artist.Artist.CurrentValue!.ID);
        app.StepUntil(() => stored != null);
        Assert.True(stored!.Artist.IsSubscribed);
        // Three clicks end as one subscription, so the stored count is 1 and not 2 or 3.
        Assert.Equal(1, stored.Artist.Subscribes);

        artist.ButtonClose.Click();
        app.Host.Step(2);
        Assert.Null(app.Popup<PopupArtist>());
    }

    [Theory]
    [InlineData("Menu/ButtonMusic", SceneTracks2.PATH)]
    [InlineData("Menu/ButtonSearch", SceneSearch2.PATH)]
    public async Task TheMenuBarOpensTheCatalogueScreens(string button, string path)
    {
        await using var app = await CatalogueHarness.StartAsync();
        app.Shell.Load(SceneHome2.PATH);
        app.Host.Step();
        // Clicks by path in the view tree, so renaming or moving a menu button breaks this test.
        // The new path can be checked at once, with no frame stepped.
        app.Host.Click("Panel/MenuBar/" + button);
        Assert.Equal(path, app.Shell.Manager.CurrentPath);
    }

    [Fact]
    public async Task TheHomeScreensMoreButtonsOpenTheTopChartAndThePlayersLevel()
    {
        await using var app = await CatalogueHarness.StartAsync();
        app.Shell.Load(SceneHome2.PATH);
        app.Host.Step();
        ((SceneHome2)app.Current!).ButtonTopMore.Click();
        // Fetched after the click, because the home screen has been replaced by the track browser.
        var tracks = (SceneTracks2)app.Current!;
        Assert.True(tracks.ButtonTabPopular.Selected.Value);
        app.StepUntil(() => tracks.TrackList.Count.Value == 5);

        // Goes back to a fresh home screen, as its second button cannot be reached from the
        // browser.
        app.Shell.Load(SceneHome2.PATH);
        app.Host.Step();
        ((SceneHome2)app.Current!).ButtonLevelPopularMore.Click();
        tracks = (SceneTracks2)app.Current!;
        app.Host.Step(2);
        // A level-1 player asks for level 0, below the first group: the browser opens on level 1.
        Assert.Equal(0, StatusManager.ShowDiffOnTrackListItem.Value);
        Assert.True(tracks.ButtonDifficulty[0].Selected.Value);
        app.StepUntil(() => tracks.TrackList.Count.Value > 0);
        Assert.Equal("Lv 1", tracks.TextTitle.Value);
    }

    [Fact]
    public async Task TheTrackPagesArtistButtonOpensTheArtistPage()
    {
        await using var app = await CatalogueHarness.StartAsync();
        var track = app.OpenTrack("Neon Harbour");
        track.ButtonArtist.Click();
        // The name is shown only from loaded data, so the test waits for the artist and not merely
        // for the popup.
        app.StepUntil(() => app.Popup<PopupArtist>() is { Artist.CurrentValue: not null });
        Assert.Equal("Lumen Drift", app.Popup<PopupArtist>()!.TextArtist.Value);
    }
}
