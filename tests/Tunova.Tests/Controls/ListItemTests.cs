/*
 * Feeds JSON elements to the track and artist rows of the lists and checks what they display and
 * open. The elements are samples with single fields replaced, or are built by hand, and each row
 * is added to the host's root and filled with Setup. The harness is started anew for each case,
 * and its service is needed mainly by the artist test, which opens a real artist's page.
 */
using System.Text.Json.Nodes;
using Tunova.Engine;
using Tunova.Tests.Catalogue;
using Tunova.Tests.Shell;
using Tunova.Tests.Web;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.Web.Api;

namespace Tunova.Tests.Controls;

/// <summary>The list item kinds read their element and show it as the lists expect.</summary>
public sealed class ListItemTests : IAsyncLifetime
{
    /// <summary>
    /// Comes into use during construction, ahead of the harness that InitializeAsync starts.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    private CatalogueHarness app = null!;

    public async Task InitializeAsync() => app = await CatalogueHarness.StartAsync();

    public async Task DisposeAsync() => await app.DisposeAsync();

    /// <summary>
    /// Filter 6 leaves only the badge of level 7, filter 2 leaves both badges of level 3, and -1
    /// shows all three. A filter hides badges but not their texts, so all three levels are still
    /// compared. Level 0 reads "-" and 17 reads "?".
    /// </summary>
    [Theory]
    // filter, levels, badges shown, level texts, difficulty a click opens
    [InlineData(6, new[] { 3, 7, 12 }, new[] { false, true, false }, "3|7|12", 1)]
    [InlineData(2, new[] { 3, 3, 12 }, new[] { true, true, false }, "3|3|12", 1)]
    [InlineData(-1, new[] { 3, 0, 12 }, new[] { true, true, true }, "3|-|12", 1)]
    [InlineData(-1, new[] { 3, 7, 17 }, new[] { true, true, true }, "3|7|?", 0)]
    public void ATrackRowShowsTheFilteredLevelsBadgesAndOpensOnTheLastOfThem(int filter, int[] levels, bool[] shown, string texts, int opens)
    {
        // The filter is shared state outside the row, so each case sets its own value, and does so
        // before Setup fills the row.
        StatusManager.ShowDiffOnTrackListItem.Value = filter;
        var json = Samples.Product();
        // Swaps in the row's levels. Each int is cast because the JsonArray constructor takes
        // nodes.
        json["difficulty"] = new JsonArray(levels.Select(l => (JsonNode)l).ToArray());
        var item = app.Host.Root.Add(new InfinityListTrackItem { FollowsLevelFilter = true });
        item.Setup(json);

        Assert.Equal(shown, item.Badges.Select(b => b.ActiveSelf));
        Assert.Equal(texts, string.Join("|", item.TextLevels.Select(t => t.Value)));
        Assert.Equal("A", item.TextGrades[0].Value);
        Assert.True(item.FullCombos[0].ActiveSelf);
        Assert.False(item.TextRank.ActiveSelf);
        Assert.Equal(opens, item.OpenDifficulty());
    }

    [Fact]
    public void ARankedRowShowsItsRankAndAPlainRowSwitchesBetweenLevelsAndGrades()
    {
        var json = Samples.Product();
        // The rank shows because of this field: the row in the test above is filled without
        // setting it and hides its rank text.
        json["rank_no"] = 4;
        var ranked = app.Host.Root.Add(new InfinityListTrackItem());
        ranked.Setup(json);
        Assert.Equal("4", ranked.TextRank.Value);

        // A fresh sample, so the rank given to the first one doesn't carry over to the plain row.
        json = Samples.Product();
        json["difficulty"] = new JsonArray(3, 7, 0);
        var plain = app.Host.Root.Add(new InfinityListTrackItemNoRank());
        plain.Setup(json);
        Assert.Equal("-", plain.TextLevels[2].Value);
        Assert.True(plain.GroupDifficulty.ActiveSelf);
        // Changing the value after Setup must hide the levels at once, without filling the row
        // again.
        plain.ShowGrade.Value = true;
        Assert.False(plain.GroupDifficulty.ActiveSelf);
        Assert.Equal("A", plain.TextGrades[0].Value);
    }

    [Fact]
    public void AnArtistRowColoursItsLevelAndOpensTheArtistsPage()
    {
        // Fetches a real artist first. The click at the end loads the page by this id, so an
        // invented one would find no artist, while the other fields are only displayed and may be
        // made up.
        WebApiArtists.Response? artists = null;
        WebApi.Artists(answer => artists = answer);
        app.StepUntil(() => artists != null);
        var json = new JsonObject
        {
            ["artist_id"] = artists!.Artists[0].ID,
            ["user_name"] = "Lumen Drift",
            ["profile_url"] = "",
            ["subscribe_count"] = 3,
            ["fanpoint"] = 10,
            ["is_subscribe"] = true,
            ["has_new_products"] = false,
            ["level"] = 25,
        };
        var item = app.Host.Root.Add(new InfinityListArtistItem());
        item.Setup(json);
        Assert.Equal("Lv 25", item.TextLevel.Value);
        // Level 25 has a colour of its own, so the text colour is checked as well as the wording.
        Assert.Equal(Color.FromHex(0x57DD99), item.TextLevel.Color);
        Assert.True(item.ImageFavorite.ActiveSelf);

        item.Click();
        // Waits for the artist's data and not just for the popup, which can be open before its
        // answer has arrived.
        app.StepUntil(() => app.Popup<PopupArtist>() is { Artist.CurrentValue: not null });
        Assert.Equal(artists.Artists[0].ID, app.Popup<PopupArtist>()!.Artist.CurrentValue!.ID);
    }
}
