/*
 * Asks to start a play of a priced track as players who have not bought it, and checks that just
 * running premium time lets them in. Each case signs in a new player, writes the end of their
 * premium time straight into the database and then posts the play request.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Storage;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>Who may start a play of a paid track without having bought it.</summary>
public sealed class PlayStartTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    private const long PRICED = 2;

    public static TheoryData<string, long?, HttpStatusCode> Players => new()
    {
        // premium ends this many hours from now (null: never premium)
        { "never premium", null, HttpStatusCode.Forbidden },
        { "premium ended", -1, HttpStatusCode.Forbidden },
        { "premium", 1, HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public async Task OnlyPremiumTimeOpensAnUnboughtPaidTrack(string why, long? premiumHours, HttpStatusCode expected)
    {
        using var client = await fixture.Service.SignInAsync();
        var userId = (await client.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        // Unix time in milliseconds: -1 gives a moment one hour ago, 1 an hour ahead, and null
        // stays null.
        long? until = premiumHours == null ? null : DateTimeOffset.UtcNow.AddHours(premiumHours.Value).ToUnixTimeMilliseconds();
        // ExecuteUpdateAsync writes at once without SaveChanges, so the value is stored before the
        // request below.
        using (var scope = fixture.Service.Server.Services.CreateScope())
            await scope.ServiceProvider.GetRequiredService<TunovaDb>().Users.Where(u => u.Id == userId)
                .ExecuteUpdateAsync(s => s.SetProperty(u => u.PremiumUntil, until));

        var answer = await client.PostFormAsync("api/play/request", ("product_id", ApiClient.Text(PRICED)), ("difficulty", "0"));

        Assert.True(answer.Status == expected, why);
    }
}
