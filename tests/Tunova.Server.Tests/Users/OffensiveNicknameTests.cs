/*
 * Tests the nickname filter from both sides. Refusals go through a running service, so the status
 * and message that a player receives are covered; acceptances call NicknameRules.Check directly,
 * where null means no objection. The service is shared by the class, and each refused case signs
 * in a player of its own.
 */
using System.Net;
using System.Text.Json;
using Tunova.Server.Tests.Support;
using Tunova.Server.Users;

namespace Tunova.Server.Tests.Users;

/// <summary>Slurs and obscenities are refused as nicknames however they are dressed; names that merely hold their letters are not.</summary>
public sealed class OffensiveNicknameTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// Each row disguises a word in another way: separators, digits, other scripts, width, accents
    /// or trailing digits.
    /// </summary>
    [Theory]
    [InlineData("fuckyou", "plain")]
    [InlineData("F_U_C_K", "spaced by underscores, in capitals")]
    [InlineData("b1tch99", "a digit for a look-alike letter")]
    [InlineData("\u0455hit", "a Cyrillic look-alike letter")]
    [InlineData("\uFF33\uFF28\uFF29\uFF34", "full-width letters")]
    [InlineData("병신_123", "Korean")]
    [InlineData("Pendejo", "Spanish")]
    [InlineData("Enculé", "French, with its accent")]
    [InlineData("puta69", "a short word as the whole name, digits after it")]
    public async Task AnOffensiveNicknameIsRefusedWithAMessage(string nickname, string why)
    {
        using var client = await fixture.Service.SignInAsync();

        var answer = await client.PutRawAsync("api/user/me", JsonSerializer.Serialize(new { user_name = nickname }));

        // The status is compared inside Assert.True so that a failure names the disguise that got
        // through.
        Assert.True(answer.Status == HttpStatusCode.BadRequest, why);
        Assert.Equal(NicknameRules.MESSAGE_OFFENSIVE, answer.Message);
    }

    /// <summary>
    /// These guard against matching short words anywhere: Reputation contains the word that is
    /// refused above when only digits follow it.
    /// </summary>
    [Theory]
    [InlineData("Reputation", "holds a short word that is refused only as a whole name")]
    [InlineData("Computer", "holds another")]
    [InlineData("Grapes_7", "holds a third")]
    [InlineData("Cocktail", "starts with one")]
    [InlineData("시발점", "a Korean word for a starting point")]
    [InlineData("Dickens", "a writer's name")]
    public void AnInnocentNameThatHoldsTheLettersIsAccepted(string nickname, string why) =>
        Assert.True(NicknameRules.Check(nickname) == null, why);
}
