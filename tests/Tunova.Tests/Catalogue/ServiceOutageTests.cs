/*
 * Opens a track page while the service still answers, stops the service, then walks through the
 * like button, the track popup, the home scene, the ranking and the notices in one run. Each stage
 * closes its popups before the next, because the later checks expect an empty popup list. Waits
 * are mostly fixed times, as there is no answer to wait for.
 */
using Tunova.Tests.Shell;
using Tunova.UI;

namespace Tunova.Tests.Catalogue;

/// <summary>The service goes away while the player is on the catalogue: every part that needs an answer stays empty, the rest works.</summary>
public sealed class ServiceOutageTests : IAsyncLifetime
{
    private readonly GameServices services = new GameServices().Use();

    private CatalogueHarness app = null!;

    public async Task InitializeAsync() => app = await CatalogueHarness.StartAsync();

    public async Task DisposeAsync() => await app.DisposeAsync();

    [Fact]
    public async Task EveryScreenStaysUsableWithPartsLeftEmptyOnceTheServiceStops()
    {
        var page = app.OpenTrack("First Steps");
        await app.StopServiceAsync();

        app.Host.Click(page.ButtonLike.Path);
        app.StepFor(TimeSpan.FromSeconds(1));
        // The like stays on the page although the service can no longer confirm it.
        Assert.True(page.Subscribed);
        app.Host.Click(page.ButtonClose1.Path);
        app.Host.Step(2);
        Assert.Empty(app.Popups);

        Global.ShowTrackPopup(app.TutorialId, false, 0, true, null, null);
        app.StepUntil(() => app.Popup<PopupAlert>() != null);
        Assert.Equal("Could not load the track.\nPlease try again.", app.Popup<PopupAlert>()!.TextContent.Value);
        // The alert takes the place of the page; no empty track page is left behind it.
        Assert.Null(app.Popup<PopupTrack2>());
        app.Shell.PressBack();
        app.Host.Step(2);

        app.Shell.Load(SceneHome2.PATH);
        var home = (SceneHome2)app.Current!;
        app.StepFor(TimeSpan.FromSeconds(1));
        Assert.Empty(home.ChallengeTracks);
        Assert.All(home.RankedTrack, row => Assert.False(row.ActiveSelf));
        Assert.Empty(home.ScrollRectLevelPopular.Content.Children);
        // The level still shows because the player's data was fetched before the service stopped.
        Assert.Equal("Lv 1", home.TextCurrentLevel.Value);

        app.Host.Click(app.Shell.App.MenuBar.ButtonDJ.Path);
        app.Host.Step();
        var ranking = Assert.IsType<SceneRanking>(app.Current);
        app.StepFor(TimeSpan.FromSeconds(1));
        Assert.True(ranking.Blinder.ActiveSelf);
        Assert.All(ranking.FullComboRows, row => Assert.False(row.ActiveSelf));
        ranking.ButtonFullComboMore.Click();
        app.Host.Step();
        Assert.Empty(app.Popups);
        app.Shell.PressBack();
        app.Host.Step();
        Assert.IsType<SceneHome2>(app.Current);

        var notices = PopupManager.Show<PopupEvent>(PopupEvent.PATH)!;
        app.StepFor(TimeSpan.FromSeconds(1));
        Assert.Empty(notices.Items);
        app.Host.Click(notices.ButtonClose.Path);
        app.Host.Step(2);
        Assert.Empty(app.Popups);

        // Checked last, so that it covers the log of the whole walk.
        Assert.DoesNotContain(app.Shell.Log, line => line.Contains("Exception occured"));
    }
}
