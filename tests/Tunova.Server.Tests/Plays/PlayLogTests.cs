/*
 * Drives the play log endpoint over HTTP with simulated plays, each test on a service it starts
 * itself. A test starts and ends a play through ApiClient, takes the play id from the start call
 * or from a ranking row, and asks for the log under that id. SimulatedPlay supplies the score, hit
 * counts and input log that are sent in, so the same object later says what should come back.
 * StateAsync flattens several account and ranking answers into one string, which lets a test
 * compare everything before and after a read.
 */
using System.Net;
using System.Text.Json;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.Server.Plays;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>Watching ranked plays: which plays are served, what they carry, and that reading one changes nothing.</summary>
public sealed class PlayLogTests
{
    private const long TUTORIAL = 1;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AnotherPlayersRankedPlayIsServedAsRankedAndChangesNothing(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var player = await service.SignInAsync();
        using var watcher = await service.SignInAsync();
        // The last argument is a note to miss, so the hit counts are not all perfect and the
        // comparison further down can tell the five grades apart.
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, 2);
        Assert.Equal(HttpStatusCode.OK, (await player.PlayAsync(TUTORIAL, 0, play)).Status);

        var ranking = await watcher.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0");
        var row = ranking.Json.GetProperty("rankers")[0];
        var playId = row.GetProperty("play_id").GetInt64();
        // The product detail nests its rankers one level deeper than the ranking does, hence two
        // indexes here against one above. Both must name the same play.
        var detailRow = (await watcher.GetAsync($"api/product/{TUTORIAL}")).Json.GetProperty("rankers")[0][0];
        Assert.Equal(playId, detailRow.GetProperty("play_id").GetInt64());
        // Taken after the play has been ranked and right before the log is read, so a later
        // difference can only come from that read or from the state reads themselves.
        var before = await StateAsync(player, watcher);

        var answer = await watcher.GetAsync($"api/play/{playId}/log");

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var body = answer.Json;
        Assert.Equal(TUTORIAL, body.GetProperty("product_id").GetInt64());
        Assert.Equal(0, body.GetProperty("difficulty").GetInt32());
        Assert.Equal(row.GetProperty("score").GetInt32(), body.GetProperty("score").GetInt32());
        Assert.Equal(row.GetProperty("user_name").GetString(), body.GetProperty("user_name").GetString());
        // The keys stand in the order of HitCounts, from perfect down to miss. The arrays are
        // compared position by position, so another order would fail on a correct answer.
        int[] counts = [.. new[] { "hit_perfect", "hit_great", "hit_good", "hit_bad", "miss" }.Select(k => body.GetProperty(k).GetInt32())];
        Assert.Equal(play.HitCounts, counts);
        // The served log judged again gives the score it was ranked with.
        Assert.True(InputLog.TryRead(body.GetProperty("play_log_binary").GetBytesFromBase64(), out var log));
        var chart = TestCatalogue.EASY.Select(n => new NoteInfo(n.Lane, n.Time, n.Duration, 0, 0)).ToList();
        // The replay gets the chart's length plus two seconds and difficulty 0, the one played. A
        // null result would throw at the score comparison and fail the test as well.
        var replay = PlayReplay.Run(chart, TestCatalogue.LENGTH + 2, 0, log, TestCatalogue.LENGTH + 2)!;
        Assert.Equal(body.GetProperty("score").GetInt32(), replay.Score);
        Assert.Equal(before, await StateAsync(player, watcher));
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task LeagueRowsCarryThePlayersBestPlayOfThePeriod(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var player = await service.SignInAsync();
        // This run misses a note and the next one misses none. The full run is ended first and the
        // weaker one last, so a league row that simply showed the latest play would carry the
        // wrong id.
        var weaker = SimulatedPlay.Run(TestCatalogue.HARD, TestCatalogue.LENGTH, 2, 3);
        var full = SimulatedPlay.Run(TestCatalogue.HARD, TestCatalogue.LENGTH, 2);
        var fullId = await player.StartPlayAsync(TUTORIAL, 2);
        await player.EndPlayAsync(fullId, TUTORIAL, 2, Util.DoubleScoreToIntScore(full.TotalScore), 0, true, 8f, full.HitCounts, full.Log);
        await player.PlayAsync(TUTORIAL, 2, weaker);

        // The two leagues reach the same play by different rules: the weaker run loses on score in
        // one and has no full combo to offer the other.
        foreach (var league in new[] { "hardscore", "fullcombo" })
        {
            var row = (await player.GetAsync($"api/user/play-rank/{league}")).Json.GetProperty("rankers")[0];
            Assert.Equal(fullId, row.GetProperty("play_id").GetInt64());
        }
    }

    /// <summary>
    /// Each row holds the text shown when an assertion fails, the kind the test switches on, and
    /// the expected message. A failed play and one still open get the same answer.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "a claim far above its replay is flagged", "flagged", PlayLogApi.MESSAGE_FLAGGED },
        { "a failed play is on no ranking", "failed", PlayLogApi.MESSAGE_NOT_RANKED },
        { "a play that never ended", "open", PlayLogApi.MESSAGE_NOT_RANKED },
        { "no play has the id", "unknown", PlayLogApi.MESSAGE_NO_PLAY },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task PlaysOffTheRankingsAreNotServed(string why, string kind, string message)
    {
        await using var service = await TestService.StartAsync();
        using var player = await service.SignInAsync();
        // Two notes are missed, which keeps the replay well below the 100,000 that the flagged
        // case claims.
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, 1, 2);
        var playId = await player.StartPlayAsync(TUTORIAL, 0);
        // "open" has no case of its own: its play was started above and is simply never ended.
        switch (kind)
        {
            case "flagged":
                await player.EndPlayAsync(playId, TUTORIAL, 0, 100_000, 0, true, 8f, play.HitCounts, play.Log);
                break;
            case "failed":
                // The 1 after the score marks the play as failed; the finished plays in this class
                // pass 0 there.
                await player.EndPlayAsync(playId, TUTORIAL, 0, 1000, 1, false, 4f, play.HitCounts, play.Log);
                break;
            case "unknown":
                // Moves the id far past the only play started on this fresh service, so no row can
                // match it.
                playId += 1000;
                break;
        }

        // The player asks for their own play here, so owning a play does not open its log when it
        // is off the rankings.
        var answer = await player.GetAsync($"api/play/{playId}/log");

        Assert.True(answer.Status == HttpStatusCode.NotFound, why);
        Assert.Equal(message, answer.Message);
        if (kind == "flagged")
        {
            // Its log is kept for the operators' review, and it waits for that review off the ranking.
            var rank = (await player.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0")).Json;
            // A rank_no of -1 means the asking player has no place on this chart's ranking.
            Assert.Equal(-1, rank.GetProperty("rank_no").GetInt32());
        }
    }

    // What either player's records and standing say.
    private static async Task<string> StateAsync(params ApiClient[] clients)
    {
        // Answers are collected client by client in a fixed path order, so two snapshots are equal
        // only when each answer is the same text apart from the remaining time.
        var parts = new List<string>();
        foreach (var client in clients)
        {
            foreach (var path in new[] { "api/user/me", "api/user/currency", "api/user/play-record", "api/user/play-rank", $"api/product/{TUTORIAL}/rank?difficulty=0" })
            {
                // The time left in the ranking period ticks on between two reads.
                parts.Add(System.Text.RegularExpressions.Regex.Replace((await client.GetAsync(path)).Text, "\"remaining_time\":\\d+", ""));
            }
        }
        return string.Join('\n', parts);
    }
}
