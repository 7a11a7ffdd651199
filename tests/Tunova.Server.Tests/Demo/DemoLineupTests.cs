/*
 * Checks the demo lineup as a shop catalogue: track lengths, prices, artists and the spread of
 * chart levels. Lengths and levels come from composing the tracks, while the shop rules read only
 * the lineup's own data.
 */
using Tunova.Server.Demo;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Tests.Demo;

public sealed class DemoLineupTests
{
    [Fact]
    public void EveryTrackRunsOneToTwoMinutesAndTheTutorialIsShortSlowAndEasy()
    {
        var options = new DemoCatalogueOptions();
        foreach (var track in DemoLineup.Tracks)
        {
            var (_, charts, musicSeconds) = DemoMusicWriter.Compose(track, options);
            // The composed length leaves out the final ring-out, so it is added to get the length
            // of the whole recording.
            var seconds = musicSeconds + Synthesizer.RING_OUT_SECONDS;
            if (track.IsTutorial)
            {
                Assert.InRange(seconds, 20, 60);
                Assert.True(track.Bpm <= 90);
                Assert.Equal(1, charts[0].Level);
            }
            else
            {
                Assert.InRange(seconds, 60, 120);
            }
        }
    }

    [Fact]
    public void TheShopHasFreePricedSaleAndPremiumTrialTracksByEnoughArtists()
    {
        // The tutorial is left out, so the minimum counts and price kinds must be met by the other
        // tracks.
        var tracks = DemoLineup.Tracks.Where(t => !t.IsTutorial).ToArray();

        Assert.True(tracks.Length >= 40);
        Assert.True(tracks.Select(t => t.ArtistKey).Distinct().Count() >= 10);
        Assert.Single(DemoLineup.Tracks, t => t.IsTutorial);
        Assert.Contains(tracks, t => t.Price == 0);
        Assert.Contains(tracks, t => t.Price > 0 && t.SalePrice is null && !t.IsPremiumTrial);
        // A sale must cost something and still be cheaper: a price of 500 allows 1 to 499.
        Assert.All(tracks.Where(t => t.SalePrice is not null), t => Assert.InRange(t.SalePrice!.Value, 1, t.Price - 1));
        // The check above passes on an empty selection, so this one requires a sale to exist.
        Assert.Contains(tracks, t => t.SalePrice is not null);
        Assert.Contains(tracks, t => t.IsPremiumTrial && t.Price > 0);
        Assert.Equal(DemoLineup.Tracks.Count, DemoLineup.Tracks.Select(t => t.Key).Distinct().Count());
        // Guards against a track whose artist key leads nowhere.
        Assert.All(DemoLineup.Tracks, t => Assert.Contains(DemoLineup.Artists, a => a.Key == t.ArtistKey));
    }

    [Fact]
    public void EveryLevelFromOneToFifteenHasAChart()
    {
        var options = new DemoCatalogueOptions();
        // Pools the levels of all difficulties, so a level may come from any chart. Level 1 cannot
        // be supplied by the tutorial.
        var levels = DemoLineup.Tracks.Where(t => !t.IsTutorial).SelectMany(t => DemoMusicWriter.Compose(t, options).Charts.Select(c => c.Level)).ToHashSet();

        Assert.All(Enumerable.Range(1, 15), level => Assert.Contains(level, levels));
    }
}
