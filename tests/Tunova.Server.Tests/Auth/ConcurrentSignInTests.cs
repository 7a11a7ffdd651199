/*
 * Sends many sign-ins at the same moment and checks that accounts, tokens and the limit per minute
 * still come out exact. Each test starts a service of its own, so its user and window counts need
 * no filtering against other tests. Where the minute matters, a ManualClock replaces the service's
 * TimeProvider and is shared by both instances when there are two. Clients are created first,
 * their logins run together through Task.WhenAll, and the answers are then compared with the rows
 * in the database.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Auth;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Auth;

/// <summary>Sign-ins arriving at once: one account per device, and the limit per address holds exactly, also across instances; past minutes are pruned.</summary>
public sealed class ConcurrentSignInTests
{
    private const int PERMITS = 5;
    /// <summary>
    /// Must exceed PERMITS, so that 12 - 5 = 7 sign-ins are refused, and must be at least
    /// AuthApi.TOKENS_KEPT, or the token count expected of the single account could not be reached.
    /// </summary>
    private const int SIGN_INS = 12;

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ParallelSignInsOfOneDeviceMakeOneAccount(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        var device = Guid.NewGuid();
        var clients = Enumerable.Range(0, SIGN_INS).Select(_ => new ApiClient(service.BaseAddress)).ToList();

        // WhenAll enumerates the query and so starts every login before waiting for one. The
        // shared device id makes them compete to create the same account.
        var answers = await Task.WhenAll(clients.Select(c => c.LoginAsync(device)));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        using var scope = service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        // The account is looked up by the hash of the id in its hyphenated "D" form, which has to
        // match the text the service hashed at sign-in.
        var account = Assert.Single(await db.Users.Where(u => u.DeviceHash == Tokens.Hash(device.ToString("D"))).Select(u => u.Id).ToListAsync());
        // All 12 sign-ins succeed, but only the allowed number of tokens may remain, even when
        // they are issued and trimmed in parallel.
        Assert.Equal(AuthApi.TOKENS_KEPT, await db.AccessTokens.CountAsync(t => t.UserId == account));
        clients.ForEach(c => c.Dispose());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task ParallelSignInsBeyondTheLimitAreRefused(string database)
    {
        // Keeps the whole burst within one minute. On the system clock a minute boundary could
        // fall between two logins and open a second set of permits.
        var clock = ManualClock.InMidMinute();
        await using var service = await TestService.StartAsync(
            settings: new() { ["Tunova:LoginPermitsPerMinute"] = PERMITS.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            configure: b => b.Services.AddSingleton<TimeProvider>(clock), database: database);
        var clients = Enumerable.Range(0, SIGN_INS).Select(_ => new ApiClient(service.BaseAddress)).ToList();

        // Each login uses a new device, so an accepted one makes an account of its own, and the
        // user count below shows that refused logins left none behind.
        var answers = await Task.WhenAll(clients.Select(c => c.LoginAsync(Guid.NewGuid())));

        Assert.Equal(PERMITS, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(SIGN_INS - PERMITS, answers.Count(a => a.Status == HttpStatusCode.TooManyRequests));
        using var scope = service.Server.Services.CreateScope();
        Assert.Equal(PERMITS, await scope.ServiceProvider.GetRequiredService<TunovaDb>().Users.CountAsync(u => u.DeviceHash != null));
        clients.ForEach(c => c.Dispose());
    }

    /// <summary>Sign-ins beyond the permits, with the permits kept in one row of the minute and in several.</summary>
    public static TheoryData<string, int> PermitsOnEachDatabase()
    {
        var data = new TheoryData<string, int>();
        // Pairs each database with a small limit of 5 and one of nine times MIN_SHARE plus 3. The
        // odd 3 keeps the large limit from being just nine full shares, so the sum over several
        // rows has to be exact as well.
        foreach (var database in TestDatabases.All)
            foreach (var permits in new[] { PERMITS, 9 * LoginLimit.MIN_SHARE + 3 })
                data.Add(database, permits);
        return data;
    }

    [Theory]
    [MemberData(nameof(PermitsOnEachDatabase))]
    public async Task TwoInstancesOnOneDatabaseShareTheLimit(string database, int permits)
    {
        var clock = ManualClock.InMidMinute();
        await using var first = await TestService.StartAsync(
            settings: new() { ["Tunova:LoginPermitsPerMinute"] = permits.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            configure: b => b.Services.AddSingleton<TimeProvider>(clock), database: database);
        await using var second = await TestService.StartBesideAsync(first, b => b.Services.AddSingleton<TimeProvider>(clock));
        // Clients alternate between the instances. With 5 permits there are 12 clients, 6 on each
        // side; instances counting separately would let 5 + 5 = 10 through instead of 5.
        var clients = Enumerable.Range(0, permits + 7).Select(i => new ApiClient((i % 2 == 0 ? first : second).BaseAddress)).ToList();

        var answers = await Task.WhenAll(clients.Select(c => c.LoginAsync(Guid.NewGuid())));

        Assert.Equal(permits, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.TooManyRequests, a.Status));
        // The next minute opens again, on either instance.
        clock.Advance(TimeSpan.FromMinutes(1));
        // The client at index 1 is an odd one and so talks to the second instance, which must see
        // the new minute through the shared clock.
        Assert.Equal(HttpStatusCode.OK, (await clients[1].LoginAsync(Guid.NewGuid())).Status);
        clients.ForEach(c => c.Dispose());
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task PruningDropsOnlyTheWindowsOfPastMinutes(string database)
    {
        var clock = ManualClock.InMidMinute();
        await using var service = await TestService.StartAsync(configure: b => b.Services.AddSingleton<TimeProvider>(clock), database: database);
        // A window is the number of whole WINDOW_MS spans since 1970, found by integer division as
        // the stored rows expect.
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds() / LoginLimit.WINDOW_MS;
        using var scope = service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        // Now - 2 is the newest window that must go and now - 1 the oldest that must stay, so the
        // minute just past is still kept. Two shards in each window show that pruning goes by
        // window and not by shard.
        var windows = new[] { now - 30, now - 2, now - 1, now };
        foreach (var window in windows)
            foreach (var shard in new[] { 0, 3 })
                db.LoginWindows.Add(new LoginWindow { Address = "198.51.100.7", Window = window, Shard = shard, Count = 2 });
        await db.SaveChangesAsync();

        await service.Server.Services.GetRequiredService<LoginLimit>().PruneAsync(db, service.Server.Services.GetRequiredService<Writer>());

        // Of eight rows four remain, two for each kept window. They are sorted in memory because
        // the query asks for no order.
        Assert.Equal([now - 1, now - 1, now, now], (await db.LoginWindows.AsNoTracking().Select(w => w.Window).ToListAsync()).Order());
    }
}
