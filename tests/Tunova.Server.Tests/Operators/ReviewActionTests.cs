/*
 * Drives the console's review actions as an operator and observes their effect as the player:
 * rank, score and access are read back through the game's own routes. A typical test grants one
 * client, signs in another as the player, produces a flagged play, acts on it and then repeats the
 * action to see it refused with a conflict. The services come from a class fixture and may already
 * hold other tests' rows, so the assertions pick out their own play or user by id. Undo goes
 * through the action log, where the action's id has to be looked up first.
 */
using System.Net;
using Tunova.Server.Auth;
using Tunova.Server.Operators;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Operators;

/// <summary>What the console's actions on a flagged play do to the rankings and the player, once each, and undone.</summary>
public sealed class ReviewActionTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    /// <summary>
    /// The track and difficulty on which the flagged plays are made; the answer holds the caller's
    /// own rank and score beside the list of rankers.
    /// </summary>
    private const string RANK = "api/product/1/rank?difficulty=0";

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task FlaggedPlayRanksOnlyOnceUnflaggedAndLeavesWhenTheUnflagIsUndone(string database)
    {
        var service = await services.ForAsync(database);
        using var op = await service.SignInAsync();
        await OperatorSetup.GrantAsync(service, op);
        using var player = await service.SignInAsync();
        var (playId, score) = await OperatorSetup.FlaggedPlayAsync(player);

        // A rank of -1 means the player has no place on this chart, although the play itself is
        // stored and listed for review.
        Assert.Equal(-1, (await player.GetAsync(RANK)).Json.GetProperty("rank_no").GetInt32());
        Assert.Contains((await op.GetAsync("console/api/flagged")).Json.EnumerateArray(), p => p.GetProperty("play_id").GetInt64() == playId);

        Assert.Equal(HttpStatusCode.NoContent, (await OperatorSetup.ConsolePostAsync(op, $"console/api/plays/{playId}/unflag")).Status);
        var ranked = (await player.GetAsync(RANK)).Json;
        // Other players may already be ranked on this chart, so the exact place is not fixed; the
        // score is.
        Assert.True(ranked.GetProperty("rank_no").GetInt32() >= 1);
        Assert.Equal(score, ranked.GetProperty("score").GetInt32());
        // Ranked as if never flagged: its row is watched by its kept log.
        Assert.Contains(ranked.GetProperty("rankers").EnumerateArray(), r => r.GetProperty("play_id").ValueKind == System.Text.Json.JsonValueKind.Number
            && r.GetProperty("play_id").GetInt64() == playId);
        Assert.Equal(HttpStatusCode.OK, (await player.GetAsync($"api/play/{playId}/log")).Status);
        Assert.DoesNotContain((await op.GetAsync("console/api/flagged")).Json.EnumerateArray(), p => p.GetProperty("play_id").GetInt64() == playId);

        // Some actions concern a player and have a null play_id, on which GetInt64 would throw, so
        // the kind of the value is tested first.
        var unflag = (await op.GetAsync("console/api/actions")).Json.EnumerateArray().First(a => a.GetProperty("play_id").ValueKind == System.Text.Json.JsonValueKind.Number
            && a.GetProperty("play_id").GetInt64() == playId);
        Assert.Equal(ReviewActions.UNFLAG, unflag.GetProperty("kind").GetString());
        Assert.Equal(HttpStatusCode.NoContent, (await OperatorSetup.ConsolePostAsync(op, $"console/api/actions/{unflag.GetProperty("id").GetInt64()}/undo")).Status);
        // The undo takes the play back out of the ranking, leaving the player with no place as
        // before.
        Assert.Equal(-1, (await player.GetAsync(RANK)).Json.GetProperty("rank_no").GetInt32());
        // An action can be undone once; the second attempt conflicts instead of changing the
        // ranking again.
        Assert.Equal(HttpStatusCode.Conflict, (await OperatorSetup.ConsolePostAsync(op, $"console/api/actions/{unflag.GetProperty("id").GetInt64()}/undo")).Status);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task RemovalTakesTheBestFromThePlayersOtherPlays(string database)
    {
        var service = await services.ForAsync(database);
        using var op = await service.SignInAsync();
        await OperatorSetup.GrantAsync(service, op);
        using var player = await service.SignInAsync();
        // An honest play with a lower score, sent first so that there is something to fall back on
        // once the better play is removed.
        var weaker = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, 0, 1);
        await player.PlayAsync(OperatorSetup.TUTORIAL, 0, weaker);
        var (playId, score) = await OperatorSetup.FlaggedPlayAsync(player);
        await OperatorSetup.ConsolePostAsync(op, $"console/api/plays/{playId}/unflag");
        // Confirms that the unflagged play has replaced the weaker one as the best, without which
        // the fall-back below would prove nothing.
        Assert.Equal(score, (await player.GetAsync(RANK)).Json.GetProperty("score").GetInt32());

        Assert.Equal(HttpStatusCode.NoContent, (await OperatorSetup.ConsolePostAsync(op, $"console/api/plays/{playId}/remove")).Status);

        // The best is worked out again from the remaining plays: the rank survives with the weaker
        // score instead of vanishing.
        Assert.Equal(Util.DoubleScoreToIntScore(weaker.TotalScore), (await player.GetAsync(RANK)).Json.GetProperty("score").GetInt32());
        Assert.Equal(HttpStatusCode.Conflict, (await OperatorSetup.ConsolePostAsync(op, $"console/api/plays/{playId}/remove")).Status);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task UnflagsSentTogetherActOnce(string database)
    {
        var service = await services.ForAsync(database);
        using var op = await service.SignInAsync();
        await OperatorSetup.GrantAsync(service, op);
        using var player = await service.SignInAsync();
        var (playId, _) = await OperatorSetup.FlaggedPlayAsync(player);

        // WhenAll starts all six requests before waiting for any, so they compete for the same
        // flagged play.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => OperatorSetup.ConsolePostAsync(op, $"console/api/plays/{playId}/unflag")));

        // One request wins with 204 and the other five get 409; an error of another kind among the
        // losers would fail the next check.
        Assert.Single(answers, a => a.Status == HttpStatusCode.NoContent);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.NoContent), a => Assert.Equal(HttpStatusCode.Conflict, a.Status));
        var logged = (await op.GetAsync("console/api/actions")).Json.EnumerateArray()
            .Count(a => a.GetProperty("play_id").ValueKind == System.Text.Json.JsonValueKind.Number && a.GetProperty("play_id").GetInt64() == playId);
        // The log must agree with the answers: a second entry would mean that a losing request had
        // still acted.
        Assert.Equal(1, logged);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task BannedPlayerIsRefusedWithAMessageUntilTheBanIsUndone(string database)
    {
        var service = await services.ForAsync(database);
        using var op = await service.SignInAsync();
        await OperatorSetup.GrantAsync(service, op);
        using var player = await service.SignInAsync();
        var userId = await OperatorSetup.UserIdAsync(player);

        Assert.Equal(HttpStatusCode.NoContent, (await OperatorSetup.ConsolePostAsync(op, $"console/api/players/{userId}/ban")).Status);
        // The player's client signed in before the ban, so this shows that a token already issued
        // stops working, and that the answer tells the player why.
        var refused = await player.GetAsync("api/user/me");
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Assert.Equal(TokenAuthenticationHandler.MESSAGE_BANNED, refused.Message);
        Assert.Equal(HttpStatusCode.Conflict, (await OperatorSetup.ConsolePostAsync(op, $"console/api/players/{userId}/ban")).Status);

        // Filtered by kind and user, since the log may also hold other tests' actions.
        var ban = (await op.GetAsync("console/api/actions")).Json.EnumerateArray().First(a => a.GetProperty("kind").GetString() == ReviewActions.BAN
            && a.GetProperty("user_id").GetInt64() == userId);
        await OperatorSetup.ConsolePostAsync(op, $"console/api/actions/{ban.GetProperty("id").GetInt64()}/undo");
        // The same client gets in again without a new sign-in, so the ban blocked its token
        // without destroying it.
        Assert.Equal(HttpStatusCode.OK, (await player.GetAsync("api/user/me")).Status);
    }

    /// <summary>
    /// Well-formed ids that match nothing give 404, while "x" is no number and gives 400. The same
    /// operator rights are granted in each case, so the refusal is about the target.
    /// </summary>
    [Theory]
    [InlineData("console/api/plays/999999/unflag", HttpStatusCode.NotFound)]
    [InlineData("console/api/plays/x/unflag", HttpStatusCode.BadRequest)]
    [InlineData("console/api/players/999999/ban", HttpStatusCode.NotFound)]
    [InlineData("console/api/actions/999999/undo", HttpStatusCode.NotFound)]
    public async Task ActionOnNothingIsRefusedWithAMessage(string path, HttpStatusCode status)
    {
        var service = await services.ForAsync(TestDatabases.SQLITE);
        using var op = await service.SignInAsync();
        await OperatorSetup.GrantAsync(service, op);

        var answer = await OperatorSetup.ConsolePostAsync(op, path);

        Assert.Equal(status, answer.Status);
        // A console user has to be told what went wrong, so a bare status is not enough.
        Assert.NotEmpty(answer.Message);
    }
}
