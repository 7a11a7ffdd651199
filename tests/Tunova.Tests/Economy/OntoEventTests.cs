/*
 * Drives the closed song challenge through a running app and checks the text of its round times.
 * The event tests share one pattern: the game services are put in use, the harness starts, a popup
 * is shown, and the app is stepped by hand before its views are read. The time format is checked
 * on its own, with no app at all.
 */
using Tunova.Engine.Views;
using Tunova.Tests.Catalogue;
using Tunova.Tests.Shell;
using Tunova.UI;

namespace Tunova.Tests.Economy;

/// <summary>The closed song challenge against the real service: its popup, the round ranking, and the hold-to-show control.</summary>
public sealed class OntoEventTests : IAsyncLifetime
{
    /// <summary>
    /// Put in use while the instance is constructed, so that it is in place before InitializeAsync
    /// starts the harness.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    private CatalogueHarness app = null!;

    public async Task InitializeAsync() => app = await CatalogueHarness.StartAsync();

    public async Task DisposeAsync() => await app.DisposeAsync();

    [Fact]
    public void TheClosedEventShowsItsLastRoundWithThePlayButtonOffAndOpensItsRanking()
    {
        var popup = PopupManager.Show<PopupOntoEvent>(PopupOntoEvent.PATH)!;
        // Show returns before the service has answered, so both the ranking and the title must
        // have arrived before anything is read.
        app.StepUntil(() => popup.ResponseRanking != null && popup.TextTitle.Value.Length > 0);

        Assert.False(popup.ButtonPlay.Interactable);
        Assert.Equal(PopupOntoEvent.LABEL_CLOSED, CatalogueViews.LabelOf(popup.ButtonPlay).Value);
        Assert.Equal("3", popup.TextRound.Value);
        Assert.True(popup.TextCleared.ActiveSelf);
        Assert.Equal("3", popup.TextCleared.Value);
        Assert.Equal("-", popup.TextTotalScore.Value);
        Assert.Equal("-", popup.TextTotalRank.Value);
        // The last round ended before the service started: no countdown.
        Assert.False(popup.TextRemainTime.ActiveSelf);
        Assert.StartsWith(SceneManager.L["word.difficulty.2"], popup.TextDifficulty.Value);

        app.Host.Click(popup.ButtonRanking.Path);
        var ranking = app.Popup<PopupOntologyRanking>()!;
        Assert.Equal("라운드 3 전곡 노래자랑 랭킹", ranking.TextRankingTitle.Value);
        Assert.Equal(popup.TextTitle.Value, ranking.TextTitle.Value);
        Assert.Equal("-", ranking.MyRanking.TextRank.Value);
        Assert.Empty(ranking.Rows);
        Assert.Equal("", ranking.TextRefreshTime.Value);
    }

    [Fact]
    public void TheHoldControlShowsItsObjectOnlyWhileHeld()
    {
        var popup = PopupManager.Show<PopupOntoEvent>(PopupOntoEvent.PATH)!;
        var shown = popup.Add(new View("Shown"));
        var hold = popup.Add(new OntBtn("Hold", shown)).Top(0, 600, 200, 200);
        app.Host.Step();

        app.Host.TouchDown(hold.Path, 1);
        app.Host.Step();
        Assert.True(shown.ActiveSelf);
        // The same touch number as the press, so this ends that hold and no other.
        app.Host.TouchUp(1);
        app.Host.Step();
        Assert.False(shown.ActiveSelf);
    }
}

public sealed class RoundTimeTextTests
{
    /// <summary>
    /// 3723.9 is 1 h, 2 min and 3.9 s: the fraction is cut, not rounded. 90061 is 25 h, 1 min and 1
    /// s: hours run past 24 without turning into days.
    /// </summary>
    [Theory]
    [InlineData(3723.9, "1:02:03")]
    [InlineData(90061, "25:01:01")]
    [InlineData(59, "0:00:59")]
    public void ShowsWholeHoursThenMinutesAndSeconds(double seconds, string shown) => Assert.Equal(shown, RoundTimeText.Format(seconds));
}
