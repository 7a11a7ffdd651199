/*
 * Follows one play on a privately owned track from its submission to the deletion of the track, on
 * each test database. The track is assigned to its owner directly in the database, then played,
 * read back by the owner and by a second player, and deleted over HTTP. The order matters: the
 * checks before the deletion show that the play and its log exist, which gives the zero counts at
 * the end their meaning.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Plays;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>Plays on a player's own track: seen by that player alone, counted in their own records alone, gone with the track.</summary>
public sealed class OwnTrackPlayTests
{
    /// <summary>The test catalogue's first extra track, made the player's own.</summary>
    private const long OWN = 6;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task APlayOnAnOwnTrackIsThePlayersAloneAndGoesWithTheTrack(string database)
    {
        // One extra track follows the catalogue's five standing ones and so gets id 6, the value
        // of OWN.
        await using var service = await TestService.StartAsync(TestCatalogue.Create(extraTracks: 1), database: database);
        using var owner = await service.SignInAsync();
        using var other = await service.SignInAsync();
        var ownerId = (await owner.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        // Must come before the play, so that the track already has its owner when the play is
        // recorded.
        await service.WithDbAsync(db => db.Products.Where(p => p.Id == OWN).ExecuteUpdateAsync(s => s.SetProperty(p => p.OwnerId, ownerId)));

        var answer = await owner.PlayAsync(OWN, 2, SimulatedPlay.Run(TestCatalogue.HARD, TestCatalogue.LENGTH, 2));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(0, answer.Json.GetProperty("fanpoint").GetInt64());
        // Index 2 is the difficulty just played: the owner's own high score is kept although no
        // fan points were given.
        Assert.True((await owner.GetAsync($"api/product/{OWN}")).Json.GetProperty("highscore")[2].GetInt32() > 0);
        var rank = (await owner.GetAsync("api/user/play-rank")).Json;
        // The simulated play skips no note, yet the player's overall clear, score and full combo
        // figures stay at zero.
        Assert.Equal((0L, 0L, 0L), (rank.GetProperty("hard_clear_count").GetInt64(), rank.GetProperty("hard_score").GetInt64(), rank.GetProperty("fullcombo_count").GetInt64()));
        // SingleAsync also checks that exactly one play was stored for the track.
        var playId = await service.WithDbAsync(db => db.Plays.Where(p => p.ProductId == OWN).Select(p => p.Id).SingleAsync());
        Assert.Equal(HttpStatusCode.OK, (await owner.GetAsync($"api/play/{playId}/log")).Status);
        var foreign = await other.GetAsync($"api/play/{playId}/log");
        // The other player gets the answer for a play that does not exist, so it does not tell
        // that there is one.
        Assert.Equal((HttpStatusCode.NotFound, PlayLogApi.MESSAGE_NO_PLAY), (foreign.Status, foreign.Message));

        Assert.Equal(HttpStatusCode.OK, (await owner.DeleteAsync($"api/music/{OWN}")).Status);

        Assert.Equal(0, await service.WithDbAsync(db => db.Plays.CountAsync(p => p.ProductId == OWN)));
        Assert.Equal(0, await service.WithDbAsync(db => db.PlayLogs.CountAsync(l => l.ProductId == OWN)));
    }

}
