using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Operators;
using Tunova.Server.Storage;

namespace Tunova.Server.Tests.Support;

/// <summary>What the console's tests arrange: an operator (as the service's command makes one) and a flagged play.</summary>
public static class OperatorSetup
{
    public const long TUTORIAL = 1;

    /// <summary>Grants <paramref name="client"/>'s player the operator role; returns their ID and a one-time console code.</summary>
    public static async Task<(long UserId, string Code)> GrantAsync(TestService service, ApiClient client)
    {
        var userId = await UserIdAsync(client);
        using var scope = service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var code = await GrantOperatorCommand.GrantAsync(db, userId.ToString(System.Globalization.CultureInfo.InvariantCulture), TimeProvider.System, CancellationToken.None);
        return (userId, code!);
    }

    public static async Task<long> UserIdAsync(ApiClient client) => (await client.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();

    /// <summary>
    /// A completed play of the tutorial that missed its first note and claims a perfect score: stored with its
    /// replayed score and flagged. Returns its ID and the replayed score.
    /// </summary>
    public static async Task<(long PlayId, int Score)> FlaggedPlayAsync(ApiClient client)
    {
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, 0);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);
        var answer = await client.EndPlayAsync(playId, TUTORIAL, 0, Util.MAX_INT_SCORE, 0, true, 8f, play.HitCounts, play.Log);
        Assert.True(answer.Json.GetProperty("is_flagged").GetBoolean());
        return (playId, Util.DoubleScoreToIntScore(play.TotalScore));
    }

    /// <summary>A client of the console's API signed in by the player's access token, sending the console's header on changes.</summary>
    public static Task<ApiClient.Answer> ConsolePostAsync(ApiClient client, string path) =>
        client.SendAsync(new HttpRequestMessage(HttpMethod.Post, path) { Headers = { { OperatorAccess.CSRF_HEADER, "1" } } });
}
