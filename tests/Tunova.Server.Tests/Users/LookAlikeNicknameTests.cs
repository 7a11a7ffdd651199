/*
 * Races eight spellings of one name through two services that share a database, so a check held in
 * the memory of one instance could not pass. The theory runs once for each database available to
 * the run.
 */
using System.Net;
using System.Text.Json;
using Tunova.Server.Tests.Support;
using Tunova.Server.Users;

namespace Tunova.Server.Tests.Users;

/// <summary>Look-alike nicknames sent at once to two instances on one database: one player gets the name.</summary>
public sealed class LookAlikeNicknameTests
{
    private static readonly string[] lookAlikes = ["Tunova", "\u03A4unova", "\u0422unova", "tunova", "TUNOVA", "Tun\u043Eva", "\uFF34unova", "\u1D1Bunova"];

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task OnlyOneOfLookAlikeNamesSentAtOnceIsTaken(string database)
    {
        await using var first = await TestService.StartAsync(database: database);
        await using var second = await TestService.StartBesideAsync(first);
        var players = new List<ApiClient>();
        // Even indexes sign in at the first instance and odd ones at the second, four players
        // each.
        for (var i = 0; i < lookAlikes.Length; i++) players.Add(await (i % 2 == 0 ? first : second).SignInAsync());

        // All requests start before any is awaited, which lets the name checks overlap.
        var answers = await Task.WhenAll(players.Select((player, i) =>
            player.PutRawAsync("api/user/me", JsonSerializer.Serialize(new { user_name = lookAlikes[i] }))));

        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // Losers must get the ordinary "taken" message, not a server error from the collision.
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(NicknameRules.MESSAGE_TAKEN, a.Message));
        foreach (var player in players) player.Dispose();
    }
}
