/*
 * Runs the demo catalogue through a live test service: generate, seed, sign in, download a chart,
 * play it and submit the result. The submitted score must come back unchanged and unflagged, which
 * ties the generated pattern to the server's own checking of plays.
 */
using System.Net;
using Tunova.Ingame.NoteSystem;
using Tunova.Server.Demo;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>The generated demo catalogue seeds the service, and its charts replay as they are played.</summary>
public sealed class DemoSeedingTests
{
    [Fact]
    public async Task AGeneratedTutorialPlayedPerfectlyKeepsItsFullScore()
    {
        // One track of limited length keeps generation short.
        var options = new DemoCatalogueOptions(TrackLimit: 1, MaxSeconds: 20);
        await using var service = await TestService.StartAsync(folder => new DemoCatalogueGenerator(options, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).LoadOrGenerate(folder));
        using var client = await service.SignInAsync();
        var tutorialId = (await client.GetAsync("api/v2/config")).Json.GetProperty("TUTORIAL_PID").GetInt64();
        var detail = (await client.GetAsync($"api/product/{tutorialId}")).Json;
        var length = detail.GetProperty("length").GetSingle();
        // Index 1 picks the same difficulty as the 1 passed to SimulatedPlay.Run and PlayAsync
        // below, and the three must change together.
        var text = System.Text.Encoding.UTF8.GetString(await client.DownloadAsync(detail.GetProperty("pattern_file_url")[1].GetString()!));
        Assert.True(NoteInfo.TryParseArray(text, out var infos));
        Assert.True(NotePattern.TrySplit(infos, length, out var pattern));
        var notes = pattern.Notes.Select(n => (n.Info.Lane, n.Info.Time, n.Info.Duration)).ToList();

        var play = SimulatedPlay.Run(notes, length, 1);
        var answer = await client.PlayAsync(tutorialId, 1, play);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // The simulated total is a double, so it goes through the game's own conversion before the
        // exact comparison.
        Assert.Equal(Util.DoubleScoreToIntScore(play.TotalScore), answer.Json.GetProperty("score").GetInt32());
        Assert.True(answer.Json.GetProperty("score").GetInt32() > 95000);
        Assert.False(answer.Json.GetProperty("is_flagged").GetBoolean());
        Assert.Equal(2, (await client.GetAsync("api/product/new?all=1")).Json.GetProperty("count").GetInt32());
    }
}
