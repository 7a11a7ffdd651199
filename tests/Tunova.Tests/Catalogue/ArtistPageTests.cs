/*
 * Covers the artist popup: the mark chosen for an external link, and a subscription that is undone
 * before it is sent. The second test runs the real shell and service through CatalogueHarness,
 * with a RequestRecorder noting the requests that arrive. It compares what the popup shows at once
 * with what the service has stored afterwards.
 */
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Tests.Catalogue;

public sealed class ArtistPageTests
{
    private readonly GameServices services = new GameServices().Use();

    [Theory]
    // link, mark shown
    [InlineData("https://www.youtube.com/@lumen", "▶")]
    [InlineData("https://blog.naver.com/lumen", "N")]
    [InlineData("https://example.org/lumen", "@")]
    public void ALinkShowsTheMarkOfTheServiceItGoesTo(string url, string mark) => Assert.Equal(mark, PopupArtist.LinkMark(url).Mark);

    [Fact]
    public async Task SubscribingAndUnsubscribingWithinTheQuietTimeShowsTheStartCountAndTellsTheServiceNothing()
    {
        // Has to be handed over while the service is being configured, so that it sees the
        // requests from the start.
        var recorder = new RequestRecorder();
        await using var app = await CatalogueHarness.StartAsync(configure: recorder.AddTo);
        var track = app.OpenTrack("Neon Harbour");
        track.ButtonArtist.Click();
        // The popup opens before its data arrives; Artist stays null until the service answers.
        app.StepUntil(() => app.Popup<PopupArtist>() is { Artist.CurrentValue: not null });
        var artist = app.Popup<PopupArtist>()!;
        var id = artist.Artist.CurrentValue!.ID;
        // The blog button may be hidden, but when it shows there must be an address behind it.
        Assert.False(artist.ButtonBlog.ActiveSelf && string.IsNullOrEmpty(artist.Artist.CurrentValue.BlogUrl));

        artist.ButtonLike.Click();
        app.Host.Step();
        Assert.Equal("1", artist.TextLikes.Value);
        artist.ButtonLike.Click();
        app.Host.Step();
        Assert.Equal("0", artist.TextLikes.Value);
        // Lets the quiet time run out in real time, so that a subscription call still pending
        // would have been sent by now.
        app.StepFor(TimeSpan.FromSeconds(1));

        // Asks the service itself, since the popup's count changes on the click and proves nothing
        // about what was stored.
        WebApiArtist.Response? stored = null;
        WebApi.ArtistInfo(answer => stored = answer, id);
        app.StepUntil(() => stored != null);
        Assert.False(stored!.Artist.IsSubscribed);
        Assert.DoesNotContain(recorder.Requests, r => r.Path.Contains("/subscription/artist/", StringComparison.Ordinal));
    }
}
