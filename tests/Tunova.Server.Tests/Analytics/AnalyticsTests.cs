/*
 * Exercises the "api/analytics" endpoint over HTTP and then reads the stored rows straight from
 * the database. A test obtains a running service from the class fixture by database name, signs in
 * a fresh player and posts JSON built by Batch. The fixture outlives a single test, so row checks
 * are filtered by that player's id and do not depend on an empty table. Storage and account
 * deletion run on each database of TestDatabases.All, while validation, rate limit and retention
 * run on SQLite alone.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Analytics;
using Tunova.Server.Metrics;
using Tunova.Server.Operators;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Analytics;

/// <summary>"api/analytics": the game's events arrive in bounded batches, are kept as rows, and leave with the account or their retention.</summary>
public sealed class AnalyticsTests(DatabaseServices services) : IClassFixture<DatabaseServices>
{
    /// <summary>
    /// Builds the request body by repeating one event count times. Name and properties go in
    /// unescaped, so properties must already be JSON text; this is what lets a caller pass "[1,2]"
    /// as a wrong kind of value. The three dollar signs make three braces an interpolation, leaving
    /// single braces as literal JSON.
    /// </summary>
    private static string Batch(int count, string name = "CLICK_OTHERS", string properties = """{"Path":"view.home"}""") =>
        "{\"events\":[" + string.Join(",", Enumerable.Repeat($$$"""{"name":"{{{name}}}","time":0,"properties":{{{properties}}}}""", count)) + "]}";

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task BatchIsKeptAsRowsOfItsPlayer(string database)
    {
        var service = await services.ForAsync(database);
        using var player = await service.SignInAsync();
        var userId = await OperatorSetup.UserIdAsync(player);

        var answer = await player.PostJsonAsync("api/analytics", Batch(3, "END_SONG", """{"Score":81220.5,"Status":"Success"}"""));

        // The time of 0 in the batch means 1970, yet the batch is accepted; the last assertion
        // below relies on that value being replaced.
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(3, answer.Json.GetProperty("accepted").GetInt32());
        using var scope = service.Server.Services.CreateScope();
        var rows = await scope.ServiceProvider.GetRequiredService<TunovaDb>().AnalyticsEvents.Where(e => e.UserId == userId).ToListAsync();
        Assert.Equal(3, rows.Count);
        Assert.All(rows, r => Assert.Equal("END_SONG", r.Name));
        Assert.Contains("81220.5", rows[0].Properties, StringComparison.Ordinal);
        // A device clock far off is taken as the time of arrival.
        Assert.All(rows, r => Assert.Equal(r.ReceivedAt, r.OccurredAt));
    }

    /// <summary>
    /// Each entry breaks one rule and leaves the rest of the body acceptable, so a refusal points
    /// at that rule. The oversized case wraps MAX_PROPERTIES letters in 11 further characters of
    /// JSON, which puts it over the limit however the quotes and braces are counted.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "no events", """{"events":[]}""" },
        { "no list at all", "{}" },
        { "more than a batch holds", Batch(AnalyticsApi.MAX_EVENTS + 1) },
        { "a name that is not a word", Batch(1, "CLICK OTHERS") },
        { "an empty name", Batch(1, "") },
        { "properties that are no object", Batch(1, properties: "[1,2]") },
        { "properties too long", Batch(1, properties: "{\"Path\":\"" + new string('x', AnalyticsApi.MAX_PROPERTIES) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task MalformedBatchIsRefusedWithAMessage(string why, string body)
    {
        var service = await services.ForAsync(TestDatabases.SQLITE);
        using var player = await service.SignInAsync();

        var answer = await player.PostJsonAsync("api/analytics", body);

        // The status is compared inside Assert.True so that a failure prints which case broke and
        // the status it got.
        Assert.True(answer.Status == HttpStatusCode.BadRequest, $"{why}: {answer.Status}");
        Assert.NotEmpty(answer.Message);
    }

    [Fact]
    public async Task PlayerSendingTooManyEventsIsToldToWait()
    {
        var service = await services.ForAsync(TestDatabases.SQLITE);
        using var player = await service.SignInAsync();
        // Uses up the minute's allowance with full batches. MAX_EVENTS must divide
        // EVENTS_PER_MINUTE: the integer division drops a remainder, and the single event sent
        // next would then still fit.
        for (var i = 0; i < AnalyticsApi.EVENTS_PER_MINUTE / AnalyticsApi.MAX_EVENTS; i++)
            Assert.Equal(HttpStatusCode.OK, (await player.PostJsonAsync("api/analytics", Batch(AnalyticsApi.MAX_EVENTS))).Status);

        var refused = await player.PostJsonAsync("api/analytics", Batch(1));
        using var other = await service.SignInAsync();

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal(AnalyticsApi.MESSAGE_TOO_MANY, refused.Message);
        Assert.NotNull(refused.ResponseHeaders.RetryAfter);
        // A second player is accepted right after the first is refused, which shows that the
        // allowance is counted per player and not for the whole service.
        Assert.Equal(HttpStatusCode.OK, (await other.PostJsonAsync("api/analytics", Batch(1))).Status);
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task PlayersEventsAreDeletedWithTheirAccount(string database)
    {
        var service = await services.ForAsync(database);
        using var player = await service.SignInAsync();
        var userId = await OperatorSetup.UserIdAsync(player);
        await player.PostJsonAsync("api/analytics", Batch(2));
        using var scope = service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();

        // ExecuteDeleteAsync sends SQL at once and bypasses the change tracker, so the events,
        // which are not deleted here by name, have to be removed by the database itself. That
        // behaviour can differ between engines, hence the run on each of them.
        await db.AccessTokens.Where(t => t.UserId == userId).ExecuteDeleteAsync();
        await db.Users.Where(u => u.Id == userId).ExecuteDeleteAsync();

        Assert.Equal(0, await db.AnalyticsEvents.CountAsync(e => e.UserId == userId));
    }

    [Fact]
    public async Task EventsPastTheirRetentionAreDeleted()
    {
        var service = await services.ForAsync(TestDatabases.SQLITE);
        using var player = await service.SignInAsync();
        var userId = await OperatorSetup.UserIdAsync(player);
        using var scope = service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Places one row a day beyond the 30-day retention and one a day within it; 86,400,000 is
        // the number of milliseconds in a day. The same now is handed to PruneAsync, so the ages
        // stay exactly 31 and 29 days however long the test takes.
        db.AnalyticsEvents.AddRange(
            new AnalyticsEvent { UserId = userId, Name = "OLD", OccurredAt = now - 31 * 86_400_000L, ReceivedAt = now - 31 * 86_400_000L },
            new AnalyticsEvent { UserId = userId, Name = "RECENT", OccurredAt = now - 29 * 86_400_000L, ReceivedAt = now - 29 * 86_400_000L });
        await db.SaveChangesAsync();

        await ServiceSampler.PruneAsync(db, new OperatorOptions { AnalyticsRetentionDays = 30 }, now, CancellationToken.None);

        Assert.Equal(["RECENT"], await db.AnalyticsEvents.Where(e => e.UserId == userId).Select(e => e.Name).ToListAsync());
    }
}
